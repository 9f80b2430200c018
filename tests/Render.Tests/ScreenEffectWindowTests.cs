/*
 * Checks full-screen camera effects by drawing real frames and comparing the pixels read back.
 * Each test starts a fresh engine, builds a camera with its effects, sets material values and
 * intensities, and then calls Draw, whose captured frame feeds the assertions. Most tests start
 * from GreyCameraWithRedGrade, because a flat grey picture makes the expected colours easy to work
 * out. The window and its renderer come from the fixture and outlive a single test, so an added
 * pass or a changed window size is undone in a finally block.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Scenes.ScreenEffects;
using Color = Tovra.Engine.Color;

namespace Tovra.Render.Tests;

/// <summary>Cameras' full-screen effects, drawn in the real window and read back.</summary>
[Collection("Engine")]
public class ScreenEffectWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Half intensity lies between the bytes 127 and 128, so comparisons against this colour allow
    /// a difference of 1.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color32 OverlayGreen = new(0, 200, 0, 255);

    private readonly RenderWindow window = fixture.Window;

    /// <summary>A plain grey camera with the scene's effects: only the grade shows, a full red tint and a black vignette.</summary>
    private static ScreenEffectsObjects GreyCameraWithRedGrade()
    {
        // The effects are added to this camera, and the test can reach it again through the Camera
        // member of the returned objects.
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Grey;
        var objects = ScreenEffectsScene.AddEffects(camera);
        var grade = objects.Grade.material!;
        grade.SetColor("_TintColor", new Color(1f, 0f, 0f, 1f));
        grade.SetColor("_VignetteColor", Color.black);
        grade.SetFloat("_Vignette", 1f);
        grade.SetFloat("_PulseDepth", 0f);
        objects.Grade.intensity = 1f;
        return objects;
    }

    /// <summary>
    /// Compares red, green and blue separately, with the tolerance inclusive; alpha is not
    /// compared. With tolerance 3, an expected 128 accepts 125 to 131.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance, string what) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    /// <summary>
    /// Draws two frames and reads back the second, so whatever the first frame has to set up is
    /// already there when the pixels are taken.
    /// </summary>
    private CapturedFrame Draw()
    {
        window.DrawFrame();
        return window.DrawFrame(capture: true)!;
    }

    [WindowFact]
    public void The_grade_tints_the_picture_and_darkens_its_edges_under_an_untouched_ui_and_a_disabled_one_changes_nothing()
    {
        using var engine = TestEngine.Start();
        var objects = GreyCameraWithRedGrade();
        var overlay = new SquarePass();
        // Added to the renderer rather than the camera, so the square lands on top of the finished
        // picture.
        window.Renderer.AddPass(overlay);
        try
        {
            var frame = Draw();
            Assert.Empty(window.Renderer.FailedPrograms);
            var (w, h) = (frame.Width, frame.Height);
            // A screen blend of grey with full red: red at the top, grey's half in green and blue.
            AssertNear(new Color32(255, 128, 128, 255), frame[w / 2, h / 2], 3, "centre");
            // In a 640 × 360 frame the edge sample is (320, 1), far from the centre on one axis,
            // and the corner sample is (638, 358), far on both. A vignette that grows with
            // distance must darken the corner more.
            var edge = frame[w / 2, 1];
            var corner = frame[w - 2, h - 2];
            // The upper limit of 200 shows that the edge is already darker than the centre's full
            // red, and the gap of 60 that the darkening is gradual and not a hard border.
            Assert.True(corner.r < 20 && edge.r > corner.r + 60 && edge.r < 200, $"the vignette darkens towards the corner: edge {edge}, corner {corner}");
            // Sampled at (12, 12), inside the 24 pixel square and close to a darkened corner.
            // Tolerance 0 means neither tint nor vignette may reach it.
            AssertNear(OverlayGreen, frame[SquarePass.Size / 2, SquarePass.Size / 2], 0, "the pass drawn after the effects");

            // The intensity stays at 1, so it is the enabled flag alone that has to take the
            // effect out.
            objects.Grade.enabled = false;
            frame = Draw();
            AssertNear(Grey, frame[w / 2, h / 2], 1, "centre without the effect");
            AssertNear(Grey, frame[w - 2, h - 2], 1, "corner without the effect");
        }
        finally
        {
            // The renderer belongs to the shared window, so a pass left behind would paint its
            // square into the frames of later tests.
            window.Renderer.RemovePass(overlay);
        }
    }

    /// <summary>
    /// The count switches on a prefix of the list below: 1 is the grade, 2 adds the blur and 3 adds
    /// the flash. This covers odd and even chain lengths.
    /// </summary>
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Effects_that_change_nothing_pass_the_picture_through_unmoved_however_many_run(int count)
    {
        using var engine = TestEngine.Start();
        var objects = ScreenEffectsScene.Build();
        // The reference picture has to be taken before the materials and intensities are changed.
        var plain = Draw();

        // Each at full intensity, with the settings that make it change nothing.
        objects.Grade.material!.SetColor("_TintColor", new Color(1f, 1f, 1f, 0f));
        objects.Grade.material.SetFloat("_Vignette", 0f);
        objects.Blur.material!.SetFloat("_BlurStrength", 0f);
        objects.Blur.material.SetColor("_LineColor", new Color(1f, 1f, 1f, 0f));
        objects.Flash.material!.SetColor("_FlashColor", new Color(1f, 1f, 1f, 0f));
        ScreenEffect[] all = [objects.Grade, objects.Blur, objects.Flash];
        for (var i = 0; i < count; i++)
        {
            all[i].intensity = 1f;
        }
        var through = Draw();

        // Keeps the largest difference in a single colour channel over the whole picture. For (10,
        // 20, 30) against (11, 20, 28) it is 2, which still passes. A picture shifted by even one
        // pixel would show up as large differences along the edges of shapes.
        var worst = 0;
        for (var i = 0; i < plain.Pixels.Length; i++)
        {
            Color32 a = plain.Pixels[i], b = through.Pixels[i];
            worst = Math.Max(worst, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
        }
        Assert.True(worst <= 2, $"{count} pass-through effects changed a pixel by {worst}");
    }

    [WindowFact]
    public void The_strike_flash_is_brighter_on_the_side_it_comes_from()
    {
        using var engine = TestEngine.Start();
        var objects = GreyCameraWithRedGrade();
        // The helper turned the grade fully up; it is turned off here so that the flash is judged
        // against plain grey.
        objects.Grade.intensity = 0f;
        // A negative x stands for a strike from the left, which is why the left sample is expected
        // to be the brighter one.
        objects.Flash.material!.SetVector("_Direction", new Vector4(-1f, 0f, 0f, 0f));
        objects.Flash.intensity = 0.5f;

        var frame = Draw();
        var (w, h) = (frame.Width, frame.Height);
        // The two samples mirror each other in the same row: (80, 45) and (560, 45) in a 640 × 360
        // frame. Height therefore cannot explain a difference between them.
        var left = frame[w / 8, h / 8];
        var right = frame[w - (w / 8), h / 8];
        // Grey is about 128, so a right side above 130 shows that the flash brightens the far side
        // as well, just less.
        Assert.True(left.r > right.r + 15 && right.r > 130, $"left {left}, right {right}");
    }

    [WindowFact]
    public void A_camera_over_part_of_the_screen_changes_only_its_part_and_keeps_what_earlier_cameras_drew()
    {
        using var engine = TestEngine.Start();
        var back = new SceneObject("Back").AddComponent<Camera>();
        back.clearFlags = CameraClearFlags.SolidColor;
        back.backgroundColor = new Color(0f, 0f, 1f, 1f);
        // The lower depth puts this camera before the grey one, so its blue is already on the
        // screen when the graded camera draws.
        back.depth = -1f;
        var objects = GreyCameraWithRedGrade();
        // The right half of the screen at full height. Its middle is at three quarters of the
        // width, x = 480 of 640, where the graded colour is sampled below.
        objects.Camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        // Without the vignette the graded half has one even colour.
        objects.Grade.material!.SetFloat("_Vignette", 0f);

        var frame = Draw();
        var (w, h) = (frame.Width, frame.Height);
        AssertNear(new Color32(0, 0, 255, 255), frame[w / 4, h / 2], 1, "the earlier camera's half");
        AssertNear(new Color32(255, 128, 128, 255), frame[w * 3 / 4, h / 2], 3, "the graded half");
    }

    [WindowFact]
    public void An_effect_whose_shader_is_no_full_screen_shader_is_left_out_and_named_once()
    {
        using var engine = TestEngine.Start();
        var objects = GreyCameraWithRedGrade();
        // Replaces the grade's shader with one for drawing objects, while the effect stays enabled
        // at full intensity.
        objects.Grade.material!.shader = Tovra.Engine.Shader.Find("Unlit/Texture")!;

        // Each call draws two frames, so the renderer meets the unsuitable shader four times and
        // may still log it just once.
        Draw();
        var frame = Draw();

        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("is no full-screen shader", StringComparison.Ordinal));
        AssertNear(Grey, frame[frame.Width / 2, frame.Height / 2], 1, "the picture copied through");
    }

    /// <summary>
    /// Changes the real window's size and expects both the captured frame and the effects' render
    /// texture to match it exactly.
    /// </summary>
    [WindowTheory]
    [InlineData(320, 200)]
    [InlineData(3840, 2160)]
    public void The_render_textures_follow_the_window_from_very_small_to_very_large(int width, int height)
    {
        using var engine = TestEngine.Start();
        GreyCameraWithRedGrade();
        try
        {
            Raylib.SetWindowSize(width, height);
            var frame = Draw();
            Assert.Equal((width, height), (frame.Width, frame.Height));
            Assert.Equal((width, height), window.Renderer.ScreenEffectTargetSize);
            AssertNear(new Color32(255, 128, 128, 255), frame[width / 2, height / 2], 3, "centre");
        }
        finally
        {
            // Later tests rely on the fixture's size. The extra frame lets the renderer bring its
            // render texture back to that size, which the last assertion checks.
            Raylib.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
            window.DrawFrame();
        }
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), window.Renderer.ScreenEffectTargetSize);
    }

    /// <summary>A green square in the top left corner, drawn after the cameras as the UI is.</summary>
    private sealed class SquarePass : IRenderPass
    {
        /// <summary>
        /// Public so that the test can derive its sample point from it.
        /// </summary>
        public const int Size = 24;

        /// <summary>
        /// Raylib counts from the top left, so the square covers pixels 0 to 23 on both axes
        /// whatever the screen size.
        /// </summary>
        public void Draw(int screenWidth, int screenHeight) =>
            Raylib.DrawRectangle(0, 0, Size, Size, new Raylib_cs.Color(OverlayGreen.r, OverlayGreen.g, OverlayGreen.b, (byte)255));
    }
}
