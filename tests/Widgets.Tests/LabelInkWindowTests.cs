/*
 * Draws one label through the widget render pass in a real window, captures the screen and counts
 * groups of adjacent columns that contain ink. Both tests go through InkRuns and differ only in
 * the text and the number of groups they expect. Lost glyphs or touching letters lower the count,
 * and a letter broken apart raises it.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Fonts;
using Tovra.Render.Gpu;
using Tovra.Render.Widgets;
using Tovra.Shell.Arabic;
using Image = Raylib_cs.Image;

namespace Tovra.Widgets.Tests;

/// <summary>Labels as a person sees them: drawn in a window, every glyph leaves its ink columns on the screen.</summary>
[Collection("Engine")]
public sealed class LabelInkWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [WindowTheory]
    [InlineData(30)]
    public void A_shaped_arabic_word_has_only_the_breaks_its_letters_make(int size)
    {
        // Logical order: alef, lam, ain, reh, beh, yeh, teh marbuta. Alef and reh do not join the letter after
        // them, so the word shows three connected runs and exactly two breaks.
        var runs = InkRuns(ArabicShaper.Shape("العربية"), size, out var name);
        Assert.True(runs == 3, $"{runs} ink runs at {size} px (see {name})");
    }

    /// <summary>
    /// The last number is the letter count, which equals the run count only while a blank column
    /// parts each pair of neighbours.
    /// </summary>
    [WindowTheory]
    [InlineData("Fever", 64, 5)]
    [InlineData("Fever", 128, 5)]
    [InlineData("sass", 20, 4)]
    public void Every_latin_letter_leaves_its_own_ink(string text, int size, int letters)
    {
        var runs = InkRuns(text, size, out var name);
        Assert.True(runs == letters, $"{runs} ink runs for '{text}' at {size} px (see {name})");
    }

    /// <summary>Draws the label centred on a black screen and counts the runs of columns with ink.</summary>
    private static int InkRuns(string text, int size, out string name)
    {
        using var engine = TestEngine.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Tovra label ink");
        try
        {
            using var gpu = new GpuResources();
            using var glyphs = new GlyphService(new FontLibrary(), rasterise: true);
            // Installed before the label exists, so that its layout uses the same glyph service as
            // the pass that draws it.
            WidgetGlyphSource.Install(glyphs);
            using var pass = new WidgetRenderPass(gpu.Texture, glyphs);
            var panel = WidgetFixture.Panel();
            var label = WidgetFixture.Add<UILabel>(panel, "Label", depth: 1, width: 10, height: 10);
            // The label grows from 10 × 10 to its text, so the small starting size cuts nothing
            // off.
            label.overflowMethod = UILabel.Overflow.ResizeFreely;
            label.fontSize = size;
            label.color = Tovra.Engine.Color.white;
            label.text = text;
            engine.Step();
            Image screen = default;
            // Three frames are stepped and drawn, but only the last is captured.
            for (var frame = 0; frame < 3; frame++)
            {
                EngineLoop.Current.Step(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                pass.Draw(Width, Height);
                // Raylib queues its quads; without this flush the capture could miss those still
                // waiting.
                Rlgl.DrawRenderBatchActive();
                if (frame == 2)
                {
                    // Taken before EndDrawing, which swaps the buffers.
                    screen = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            try
            {
                // Saved before counting, so the picture is there when an assertion fails. "Fever"
                // at 64 gives label-64-5.png; texts of equal size and length share a name.
                name = Path.Combine(AppContext.BaseDirectory, $"label-{size}-{text.Length}.png");
                Raylib.ExportImage(screen, name);
                var runs = 0;
                var inRun = false;
                for (var x = 0; x < Width; x++)
                {
                    var ink = false;
                    // Scans one font size above and below the middle, rows 296 to 423 at size 64,
                    // and stops at the first ink in the column.
                    for (var y = (Height / 2) - size; y < (Height / 2) + size && !ink; y++)
                    {
                        ink = Raylib.GetImageColor(screen, x, y).R > 60;
                    }
                    // Counts a run at its first inked column only: the columns blank, ink, ink,
                    // blank, ink give 2.
                    if (ink && !inRun)
                    {
                        runs++;
                    }
                    inRun = ink;
                }
                return runs;
            }
            finally
            {
                Raylib.UnloadImage(screen);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
