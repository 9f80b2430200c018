/*
 * Draws the character scene in a real window and judges it by the pixels of captured frames. A
 * test starts an engine, builds the scene, stops the turning, steps the engine and captures a
 * frame; most then change one thing, capture again and compare. OnScreen turns a world position
 * into a frame pixel, and Changed counts the pixels that moved in a box around it. The window is
 * shared by the whole class, so a test that adds a render pass must remove it again. Thresholds
 * leave room for small rendering differences.
 */
using Tovra.Engine;
using Tovra.Render;
using Tovra.Render.Fonts;
using Tovra.Render.Widgets;
using Tovra.Scenes.Character;
using Tovra.Scenes.Settings;
using Tovra.Widgets;
using TovraGame;

namespace Tovra.Desktop.Tests.Character;

/// <summary>The character scene drawn in a real window (under xvfb-run where there is no display).</summary>
[Collection("Engine")]
public sealed class CharacterWindowTests(CharacterWindowTests.WindowFixture fixture) : IClassFixture<CharacterWindowTests.WindowFixture>
{
    /// <summary>
    /// The window is opened at this size, and the helpers use it for clipping and for flipping
    /// rows, so the numbers must stay the same for both.
    /// </summary>
    private const int Width = 960;
    private const int Height = 540;
    private static readonly string[] NotOwnedColors = ["_Color"];
    private readonly RenderWindow window = fixture.Window;

    /// <summary>One window for the class: the graphics context is opened once per process run.</summary>
    public sealed class WindowFixture : IDisposable
    {
        /// <summary>
        /// xUnit builds the fixture once before the class's tests and disposes it after the last
        /// one, so the window outlives each test's engine.
        /// </summary>
        public RenderWindow Window { get; } = RenderWindow.Open(Width, Height, "Tovra character test");

        public void Dispose() => Window.Dispose();
    }

    /// <summary>
    /// Screen points count y from the bottom, while captured frames count rows from the top: y 0
    /// becomes row 539 and y 539 becomes row 0. The result is not clamped, so a point out of view
    /// gives indices outside the frame.
    /// </summary>
    private static (int X, int Y) OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.x), Height - 1 - (int)MathF.Round(p.y));
    }

    /// <summary>
    /// Searches a square of 2 * reach + 1 pixels a side, 11 by 11 for a reach of 5, skipping what
    /// lies outside the window. The colour must match exactly, so a blended edge pixel does not
    /// count as background.
    /// </summary>
    private static bool NearBackground(CapturedFrame frame, int x, int y, int reach)
    {
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px >= 0 && py >= 0 && px < Width && py < Height && frame[px, py] == CharacterScene.Background)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Sum of the channels, from 0 for black to 765 for white; alpha is left out.
    /// </summary>
    private static int Brightness(Color32 c) => c.r + c.g + c.b;

    /// <summary>Pixels of the box around a runner whose colour moved by more than <paramref name="threshold"/>.</summary>
    private static int Changed(CapturedFrame a, CapturedFrame b, (int X, int Y) centre, int half, int threshold)
    {
        var count = 0;
        // The box is 2 * half high but only half wide, to suit a standing figure: a half of 200
        // gives 400 rows by 200 columns, clipped to the window.
        for (var y = Math.Max(0, centre.Y - half); y < Math.Min(Height, centre.Y + half); y++)
        {
            for (var x = Math.Max(0, centre.X - (half / 2)); x < Math.Min(Width, centre.X + (half / 2)); x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                // The three channel differences are added up and must exceed the threshold: with
                // 60, a shift of 20 in each channel is not counted, but 21, 20 and 20 is.
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > threshold)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Draws twice and captures the second frame, so anything that settles during the first frame
    /// after a change is already in place. A captured draw is taken to return a frame, hence the
    /// null-forgiving mark.
    /// </summary>
    private CapturedFrame Draw()
    {
        window.DrawFrame();
        return window.DrawFrame(capture: true)!;
    }

    [WindowFact]
    public void The_rim_falls_on_the_silhouette_the_merged_runner_is_one_draw_and_the_not_owned_jacket_is_darker()
    {
        using var engine = TestEngine.Start();
        var scene = CharacterScene.Build();
        // No turning and a swap time far beyond the test's steps keep the scene still, so
        // differences between frames come only from the changes made below.
        scene.Showcase.degreesPerSecond = 0f;
        scene.Showcase.swapSeconds = 1000f;
        engine.Step(0.1f);
        var withRim = Draw();
        window.DrawFrame(pngPath: Path.Combine(AppContext.BaseDirectory, "character.png"));

        Assert.Empty(window.Renderer.FailedPrograms);
        // A corner pixel with the exact background colour, which NearBackground relies on when it
        // looks for the silhouette.
        Assert.Equal(CharacterScene.Background, withRim[4, 4]);

        // One draw item for the merged runner (its outline is the same item's second pass), one per part for the kept one.
        var list = new DrawList();
        new FramePreparer().Prepare(scene.Camera, list);
        var items = Enumerable.Range(0, list.Count).Select(i => list[i].Renderer).ToList();
        Assert.Single(items, r => r.transform.IsChildOf(scene.Merged.Root.transform));
        Assert.Equal(1 + CharacterScene.Outfit.Length, items.Count(r => r.transform.IsChildOf(scene.Kept.Root.transform)));

        // Without the rim colour the kept runner's edges lose their cyan; the middle of its chest stays as it was.
        MaterialTool.ResetRIMColor(scene.Kept.Skin, new Color(0f, 1f, 1f, 0f));
        var withoutRim = Draw();
        var chest = scene.Kept.Skeleton.transform.Find("Hips/Spine/Chest")!.position;
        var keptCentre = OnScreen(scene.Camera, chest);
        var rimPixels = Changed(withRim, withoutRim, keptCentre, 200, 60);
        Assert.True(rimPixels > 150, $"the rim colour changes {rimPixels} pixels of the kept runner");
        // The point is moved 0.2 towards the camera from the chest bone, onto the front of the
        // body, where the surface faces the viewer and the rim should add almost nothing.
        var front = OnScreen(scene.Camera, chest + new Vector3(0f, 0f, -0.2f));
        Assert.InRange(Brightness(withRim[front.X, front.Y]) - Brightness(withoutRim[front.X, front.Y]), -10, 10);
        var atSilhouette = 0;
        // The same box as Changed uses with a half of 200 but without its clipping, so the chest
        // has to appear at least 200 rows from the top and bottom and 100 columns from the sides.
        for (var y = keptCentre.Y - 200; y < keptCentre.Y + 200; y++)
        {
            for (var x = keptCentre.X - 100; x < keptCentre.X + 100; x++)
            {
                // Cyan raises blue, so a gain of over 60 marks the rim; the second test keeps only
                // pixels within 5 of the background, that is, on the outer edge.
                if (withRim[x, y].b - withoutRim[x, y].b > 60 && NearBackground(withRim, x, y, 5))
                {
                    atSilhouette++;
                }
            }
        }
        Assert.True(atSilhouette > 30, $"cyan next to the background: {atSilhouette} pixels");

        // A narrower rim range ("_RimMin", "_RimMax") leaves less of the cyan.
        MaterialTool.ResetRIMColor(scene.Kept.Skin, CharacterScene.RimColor);
        // The rim colour is put back first, because with its alpha at 0 a change of range would
        // not show.
        MaterialTool.ResetRIM(scene.Kept.Skin, 0.97f, 1f);
        var narrow = Draw();
        // Measured against the frame without a rim, so the count is the rim that remains, not the
        // difference between the two ranges.
        var narrowed = Changed(narrow, withoutRim, keptCentre, 200, 60);
        Assert.True(narrowed < rimPixels / 2, $"the narrow rim changes {narrowed} pixels, the wide one {rimPixels}");

        // The merged runner moves with the vertex offset its shader honours.
        MaterialTool.ResetQOffset(scene.Merged.Skin, new Vector4(0f, 0.3f, 0f, 0f));
        var lifted = Draw();
        var mergedCentre = OnScreen(scene.Camera, scene.Merged.Skeleton.transform.Find("Hips")!.position);
        // The kept runner's rim also differs between these frames, so the box is centred on the
        // merged runner's hips.
        Assert.True(Changed(withoutRim, lifted, mergedCentre, 240, 60) > 500, "the offset moves the merged runner");

        // The not-owned jacket is darker than the same jacket owned.
        var jacket = OnScreen(scene.Camera, scene.NotOwnedItem.transform.TransformPoint(new Vector3(0f, 1.35f, -0.12f)));
        // Read from the frame drawn before the colour is restored; the same pixel is read again
        // afterwards. An owned brightness of 300 would need the dark one to be below 180.
        var dark = lifted[jacket.X, jacket.Y];
        scene.NotOwned.RestOrigColor(NotOwnedColors);
        var owned = Draw()[jacket.X, jacket.Y];
        Assert.True(Brightness(dark) < Brightness(owned) * 0.6, $"not owned {dark}, owned {owned}");
    }

    [WindowFact]
    public void The_merged_runner_draws_the_kept_runners_picture_apart_from_texture_filtering()
    {
        using var engine = TestEngine.Start();
        var scene = CharacterScene.Build();
        scene.Showcase.degreesPerSecond = 0f;
        scene.Showcase.swapSeconds = 1000f;
        // The spare jacket and the banner are hidden so that the pixels counted below belong to
        // the runners.
        scene.NotOwnedItem.SetActive(false);
        scene.Banner.sceneObject.SetActive(false);
        // The scene gives the kept runner a cyan rim; here it gets the merged material's rim instead.
        MaterialTool.ResetRIM(scene.Kept.Skin, 0.65f, 1f);
        MaterialTool.ResetRIMColor(scene.Kept.Skin, MgrCombineSkin.Col_Rim_Def);
        // Both runners stand on the same spot and are shown one at a time, which lets the two
        // frames be compared pixel by pixel.
        scene.Merged.Root.transform.position = scene.Kept.Root.transform.position;
        engine.Step(0.1f);

        scene.Merged.Root.SetActive(false);
        var kept = Draw();
        scene.Merged.Root.SetActive(true);
        scene.Kept.Root.SetActive(false);
        var merged = Draw();

        int covered = 0, differing = 0;
        for (var i = 0; i < kept.Pixels.Length; i++)
        {
            var p = kept.Pixels[i];
            var q = merged.Pixels[i];
            // A pixel that is background in both frames is skipped, so the share is taken over the
            // union of the two silhouettes and empty screen cannot dilute it.
            if (p == CharacterScene.Background && q == CharacterScene.Background)
            {
                continue;
            }
            covered++;
            if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60)
            {
                differing++;
            }
        }
        // Makes sure a runner is really in view before the share of differing pixels is judged.
        Assert.True(covered > 5000, $"the runner covers {covered} pixels");
        // Filtering and mipmaps reach into the neighbouring texture at the edges of each atlas rectangle (the atlas
        // has no spacing), which shows on thin faces; a part mapped to the wrong rectangle would change most pixels.
        Assert.True(differing < covered / 10, $"{differing} of {covered} pixels differ");
    }

    [WindowFact]
    public void The_outline_depth_correction_changes_the_picture_and_its_reset_brings_it_back()
    {
        using var engine = TestEngine.Start();
        var scene = CharacterScene.Build();
        scene.Showcase.degreesPerSecond = 0f;
        scene.Showcase.swapSeconds = 1000f;
        engine.Step(0.1f);
        var before = Draw();
        // Added after the first capture, so that frame shows the outline without the controller.
        var controller = scene.Kept.Skin.AddComponent<DesktopRimOutlineController>();

        controller.OpenZCorrection(3f, 0f, 0f);
        var corrected = Draw();
        controller.ResetZCorrection();
        var reset = Draw();

        var centre = OnScreen(scene.Camera, scene.Kept.Skeleton.transform.Find("Hips")!.position);
        Assert.True(Changed(before, corrected, centre, 260, 40) > 50, "the depth correction moves the outline");
        // The threshold drops from 40 to 10 and no pixel may pass it, so the reset has to restore
        // the picture, not just come near it.
        Assert.Equal(0, Changed(before, reset, centre, 260, 10));
    }

    /// <summary>
    /// Compares red with green only, by a margin of more than 40, which tells the two tops apart
    /// under changing light; blue is ignored.
    /// </summary>
    private static bool Reddish(Color32 c) => c.r > c.g + 40;

    private static bool Greenish(Color32 c) => c.g > c.r + 40;

    [WindowFact]
    public void A_swap_through_the_model_buffers_dresses_both_runners_anew_and_hangs_the_quiver_on_the_chest_bone()
    {
        using var engine = TestEngine.Start();
        var scene = CharacterScene.Build();
        scene.Showcase.degreesPerSecond = 0f;
        // Steps of 0.1 and 0.45 add up to 0.55, past the first swap at 0.5 but well short of a
        // second at 1.0.
        scene.Showcase.swapSeconds = 0.5f;
        engine.Step(0.1f);
        var runners = new[] { scene.Kept, scene.Merged };
        (int X, int Y) Front(DressedRunner runner) =>
            OnScreen(scene.Camera, runner.Skeleton.transform.Find("Hips/Spine/Chest")!.TransformPoint(new Vector3(0f, 0.15f, -0.2f)));
        var jacket = Draw();
        Assert.All(runners, r => Assert.True(Reddish(jacket[Front(r).X, Front(r).Y]), $"{r.Root.name} wears the jacket: {jacket[Front(r).X, Front(r).Y]}"));
        // The jacket brings no attachments, so the quiver found later must come from the swap.
        Assert.All(runners, r => Assert.Empty(r.Attachments.list_BoneData));

        // The first swap is the top: the tank top's buffer gives its renderer and its quiver for the chest bone.
        engine.Step(0.45f);
        Assert.Equal(1, scene.Showcase.Swaps);
        var tank = Draw();
        foreach (var runner in runners)
        {
            Assert.Equal("Top_B", runner.Outfit[0]);
            Assert.True(Greenish(tank[Front(runner).X, Front(runner).Y]), $"{runner.Root.name} wears the tank top: {tank[Front(runner).X, Front(runner).Y]}");
            var quiver = Assert.Single(runner.Attachments.list_BoneData);
            Assert.Equal(("Chest", PartIndexType.Top), (quiver.BoneName, quiver.partIndexType));
            // Compared by reference with this runner's own chest bone, so a quiver hung on the
            // other runner's skeleton would fail.
            Assert.Same(runner.Skeleton.transform.Find("Hips/Spine/Chest"), quiver.BoneAttachObject!.transform.parent);
        }

        // The quiver shows (beside the head, from the front); swapping back takes it off again.
        var centre = OnScreen(scene.Camera, scene.Kept.Skeleton.transform.Find("Hips/Spine/Chest")!.position);
        var hung = scene.Kept.Attachments.list_BoneData[0].BoneAttachObject!;
        // The engine is not stepped between the two captures, so the hidden quiver is the only
        // thing that changes.
        hung.SetActive(false);
        var withoutQuiver = Draw();
        hung.SetActive(true);
        Assert.True(Changed(tank, withoutQuiver, centre, 260, 60) > 20, "the quiver is drawn");
        scene.Kept.Wear("Top_A");
        engine.Step(0.01f);
        Assert.Empty(scene.Kept.Attachments.list_BoneData);
        // The reference itself is not null; a scene object converts to false once it has been
        // destroyed.
        Assert.False(hung, "the quiver taken off is destroyed");
    }

    [WindowFact]
    public void The_logo_and_the_banner_follow_the_player_language_as_it_moves_on()
    {
        using var engine = TestEngine.Start();
        // Stored before the scene is built, so the first look is known whatever language was set
        // earlier.
        GameLanguageIP.SetPlayerLanguage("English");
        var scene = CharacterScene.Build();
        scene.Showcase.degreesPerSecond = 0f;
        scene.Showcase.swapSeconds = 1000f;
        using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
        WidgetGlyphSource.Install(glyphs);
        // Declared after the glyph service it draws with, and so disposed before it.
        using var pass = new WidgetRenderPass(window.Renderer.GpuTexture, glyphs);
        window.Renderer.AddPass(pass);
        try
        {
            engine.Step(0.02f);
            window.DrawFrame();
            AssertShows(window.DrawFrame(capture: true)!, scene, "English");

            // The next language comes after the switch time; its new logo picks its plate on its first frame.
            engine.Step(LocalizedVisualsScene.SwitchSeconds);
            engine.Step(0.02f);
            Assert.Equal("Chinese", scene.Languages.Language);
            AssertShows(window.DrawFrame(capture: true)!, scene, "Chinese");
        }
        finally
        {
            // Runs even when an assertion fails, and before the pass is disposed at the end of the
            // method, so the shared window is not left with a disposed pass.
            window.Renderer.RemovePass(pass);
        }
    }

    /// <summary>Samples the logo plate away from its title, and the banner's field and the disc at its middle.</summary>
    private static void AssertShows(CapturedFrame frame, CharacterObjects scene, string language)
    {
        var look = LocalizedVisualsScene.Looks.First(l => l.Language == language);
        // Offsets are taken from the logo's centre, where half the size reaches the edge: 0.4 left
        // and 0.35 down lands inside the lower left corner.
        var plate = CharacterScene.LogoCentre + (new Vector2(-LocalizedVisualsScene.LogoSize.x * 0.4f, -LocalizedVisualsScene.LogoSize.y * 0.35f) * CharacterScene.LogoScale);
        // The logo is placed through UIRoot, not the scene camera, so OnScreen does not apply; the
        // row still has to be flipped for the frame.
        var plateOnScreen = UIRoot.WorldToScreen(plate);
        AssertNear(look.Plate, frame[(int)plateOnScreen.x, Height - 1 - (int)plateOnScreen.y], language + " logo plate");
        var h = CharacterScene.BannerHalfSide;
        // Four fifths of the way from the middle to the lower left corner, clear of the disc.
        var field = OnScreen(scene.Camera, CharacterScene.BannerCentre + new Vector3(-h * 0.8f, -h * 0.8f, 0f));
        AssertNear(look.Sign, frame[field.X, field.Y], language + " banner field");
        var middle = OnScreen(scene.Camera, CharacterScene.BannerCentre);
        AssertNear(look.Motif, frame[middle.X, middle.Y], language + " banner motif");
    }

    /// <summary>
    /// Allows 8 steps in each channel and ignores alpha: 100 against 108 passes, 100 against 109
    /// fails.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, string what) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) <= 8 && Math.Abs(expected.g - actual.g) <= 8 && Math.Abs(expected.b - actual.b) <= 8,
            $"{what}: expected about {expected}, got {actual}");
}
