/*
 * Checks by pixels that a logo drawn by the widget pass and a sign drawn in the world change
 * together with the player's language. The test builds the scene in English, installs a glyph
 * service and a widget pass on the shared window, then moves to Chinese by time and to Korean by a
 * direct call. After each change it steps the engine, captures a frame and lets AssertShows
 * compare three points with the expected look.
 */
using Tovra.Engine;
using Tovra.Render.Fonts;
using Tovra.Render.Widgets;
using Tovra.Scenes.Settings;
using Tovra.Shell;
using Tovra.Widgets;

namespace Tovra.Render.Tests;

/// <summary>The localized-visuals screen drawn in the real window, checked by its pixels in two languages.</summary>
[Collection("Engine")]
public class LocalizedVisualsWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// First throws if the scene has no look for the language, so a misspelt name stops the test at
    /// once.
    /// </summary>
    private static LanguageLook Look(string language) => LocalizedVisualsScene.Looks.First(l => l.Language == language);

    /// <summary>
    /// The fraction of a pixel is cut off, and y is flipped because captured rows count from the
    /// top.
    /// </summary>
    private static Color32 At(CapturedFrame frame, Vector2 screen) =>
        frame[(int)screen.x, WindowFixture.Height - 1 - (int)screen.y];

    private static void AssertNear(Color32 expected, Color32 actual, string what) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) <= 8 && Math.Abs(expected.g - actual.g) <= 8 && Math.Abs(expected.b - actual.b) <= 8,
            $"{what}: expected about {expected}, got {actual}");

    /// <summary>Samples the logo plate away from its title, and the sign's field and the disc at its middle.</summary>
    private static void AssertShows(CapturedFrame frame, LanguageLook look)
    {
        var plate = LocalizedVisualsScene.LogoPosition + new Vector2(-LocalizedVisualsScene.LogoSize.x * 0.4f, -LocalizedVisualsScene.LogoSize.y * 0.35f);
        AssertNear(look.Plate, At(frame, UIRoot.WorldToScreen(plate)), look.Language + " logo plate");
        var camera = Camera.main!;
        var h = LocalizedVisualsScene.SignHalfSide;
        // The offset of 0.8 of the half side goes towards the lower left corner: still inside the
        // sign, but clear of the disc in its middle.
        var field = camera.WorldToScreenPoint(LocalizedVisualsScene.SignPosition + new Vector3(-h * 0.8f, -h * 0.8f, 0f));
        AssertNear(look.Sign, At(frame, field), look.Language + " sign field");
        var middle = camera.WorldToScreenPoint(LocalizedVisualsScene.SignPosition);
        AssertNear(look.Motif, At(frame, middle), look.Language + " sign motif");
    }

    [WindowFact]
    public void The_logo_and_the_sign_follow_the_player_language_and_a_language_without_them_shows_the_english_ones()
    {
        using var engine = TestEngine.Start();
        var window = fixture.Window;
        // The language is set before the scene is built, so the first look does not depend on the
        // language of the machine.
        GameLanguageIP.SetPlayerLanguage("English");
        var cycle = LocalizedVisualsScene.Build();
        using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
        WidgetGlyphSource.Install(glyphs);
        using var pass = new WidgetRenderPass(window.Renderer.GpuTexture, glyphs);
        window.Renderer.AddPass(pass);
        try
        {
            engine.Step(0.02f);
            window.DrawFrame();
            AssertShows(window.DrawFrame(capture: true)!, Look("English"));

            // The next language arrives after two seconds; its new logo picks its plate on its first frame.
            engine.Step(1f, frames: 2);
            // The clock reaches 0.02 + 2 + 0.02 = 2.04 seconds. The short extra step gives the
            // newly shown logo the frame it needs to pick its plate.
            engine.Step(0.02f);
            Assert.Equal("Chinese", cycle.Language);
            Assert.Equal("Chinese", GameLanguageIP.sysLanguage);
            AssertShows(window.DrawFrame(capture: true)!, Look("Chinese"));

            // There is no look of its own for Korean to compare with, so the English one is
            // expected.
            cycle.Show("Korean");
            engine.Step(0.02f);
            AssertShows(window.DrawFrame(capture: true)!, Look("English"));
        }
        finally
        {
            // The window outlives this test through the class fixture. The pass must leave the
            // renderer before the using declarations dispose it and the glyphs, which happens
            // after this block.
            window.Renderer.RemovePass(pass);
        }
    }
}
