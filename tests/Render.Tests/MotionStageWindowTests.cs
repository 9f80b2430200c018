/*
 * Measures drawn lines by counting pixels of a known colour in single columns of a captured frame.
 * The tests build the motion stage, step the clock at 60 frames a second, draw, and convert world
 * points to frame coordinates with OnScreen. SurfaceRows then finds the liquid's level line, and a
 * local function counts the rows of a LineRenderer. Row numbers grow downwards, so a higher level
 * means a smaller row.
 */
using Tovra.Engine;
using Tovra.Scenes.Effects;

namespace Tovra.Render.Tests;

/// <summary>Draws the motion stage into the window and checks the pixels of the components that draw: the liquid's level line and the scaled line.</summary>
[Collection("Engine")]
public class MotionStageWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    // Long enough for the liquid's start-up swing to die away.
    private const int SettleFrames = 900;

    private readonly RenderWindow window = fixture.Window;

    /// <summary>
    /// The three colour tests use ranges and differences between channels, so shading may vary a
    /// little. A pale yellow such as (240, 220, 130) counts as the level line.
    /// </summary>
    private static bool IsSurface(Color32 c) => c.r > 225 && c.g > 200 && c.b > 90 && c.b < 175;

    /// <summary>
    /// Red must lead green by more than 40 and blue by more than 60: (150, 60, 50) passes, while a
    /// grey of any brightness fails.
    /// </summary>
    private static bool IsLiquid(Color32 c) => c.r > 90 && c.r > c.g + 40 && c.r > c.b + 60;

    private static bool IsLine(Color32 c) => c.g > 180 && c.g > c.r + 80 && c.g > c.b + 60;

    private static (int X, int Y) OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.x), WindowFixture.Height - 1 - (int)MathF.Round(p.y));
    }

    /// <summary>The rows of the level line in one column, top to bottom.</summary>
    private static List<int> SurfaceRows(CapturedFrame frame, int x) =>
        [.. Enumerable.Range(0, frame.Height).Where(y => IsSurface(frame[x, y]))];

    private CapturedFrame Draw()
    {
        window.DrawFrame();
        return window.DrawFrame(capture: true)!;
    }

    [WindowFact]
    public void The_liquid_is_drawn_below_its_level_line_and_the_line_moves_up_with_the_level()
    {
        using var engine = TestEngine.Start();
        var stage = MotionStage.Build();
        var bottle = stage.FillingBottle;
        // The timer is switched off so that the level stays at the value set by the test while the
        // liquid settles for 900 frames, or 15 seconds.
        bottle.GetComponent<StageTimer>()!.enabled = false;
        bottle.level = 0.35f;
        engine.Step(1f / 60f, SettleFrames);

        var frame = Draw();
        Assert.Empty(window.Renderer.FailedPrograms);
        // Shifts the sampled point from the fill point towards negative z, to the front of the
        // liquid, scaled with the bottle. Both looks use the same offset, so their rows can be
        // compared.
        var front = new Vector3(0f, 0f, -0.6f * bottle.transform.lossyScale.z);
        var (x, y) = OnScreen(stage.Camera!, bottle.finalPoint + front);
        var rows = SurfaceRows(frame, x);
        Assert.True(rows.Count > 0 && Math.Abs(rows[0] - y) <= 3, $"level line near row {y}, found at [{string.Join(", ", rows)}]");
        // Six rows are left between the line and the sampled pixels, which keeps its blended edges
        // out of both checks. The last row found is the line's lower edge, the first its upper
        // one.
        Assert.True(IsLiquid(frame[x, rows[^1] + 6]), $"below the line: {frame[x, rows[^1] + 6]}");
        Assert.False(IsLiquid(frame[x, rows[0] - 6]), $"above the line: {frame[x, rows[0] - 6]}");

        bottle.level = 0.7f;
        engine.Step(1f / 60f, 3);
        var fuller = Draw();
        var (_, higher) = OnScreen(stage.Camera!, bottle.finalPoint + front);
        // The column from the first look still holds, because only the level has changed and not
        // the bottle's place.
        var moved = SurfaceRows(fuller, x);
        Assert.True(higher < y - 8, $"the fill point rose from row {y} to {higher}");
        Assert.True(moved.Count > 0 && Math.Abs(moved[0] - higher) <= 3, $"level line near row {higher}, found at [{string.Join(", ", moved)}]");
    }

    [WindowFact]
    public void A_bottle_that_slides_and_stops_tilts_its_level_line_against_the_swing_of_its_anchor()
    {
        using var engine = TestEngine.Start();
        var stage = MotionStage.Build();
        var bottle = stage.SwayingBottle;
        engine.Step(1f / 60f, SettleFrames);
        // Run on until the anchor (in the bottle's own space) has swung clearly to one side.
        var anchor = Vector4.zero;
        // Starting from zero, the loop runs at least one step and stops at the first anchor 0.15
        // or more to either side. It gives up after 600 frames, or 10 seconds, and the check on
        // the anchor below then reports it.
        for (var frames = 0; frames < 600 && MathF.Abs(anchor.x) < 0.15f; frames++)
        {
            engine.Step(1f / 60f);
            // The anchor is read from the material, so the test judges the picture by the same
            // value the shader receives.
            anchor = bottle.mats![0].GetVector("_anchor");
        }

        var frame = Draw();
        var radius = 0.45f * bottle.transform.lossyScale.x;
        var (left, _) = OnScreen(stage.Camera!, bottle.transform.position + new Vector3(-radius, 0f, 0f));
        var (right, _) = OnScreen(stage.Camera!, bottle.transform.position + new Vector3(radius, 0f, 0f));
        var leftRows = SurfaceRows(frame, left);
        var rightRows = SurfaceRows(frame, right);

        Assert.True(MathF.Abs(anchor.x) >= 0.15f, $"anchor {anchor}");
        // Both columns must show the line before their first rows are used below, since indexing
        // an empty list would throw instead of giving this message.
        Assert.True(leftRows.Count > 0 && rightRows.Count > 0, "the level line shows on both sides");
        // An anchor swung to the left tilts the surface's normal to the right: the right side lies lower (a larger row).
        var drop = rightRows[0] - leftRows[0];
        // With the left row at 200 and the right at 206 the drop is 6, which fits an anchor of
        // -0.2. For an anchor of +0.2 it would have to be -4 or less.
        Assert.True(anchor.x < 0 ? drop >= 4 : drop <= -4, $"anchor {anchor}, left row {leftRows[0]}, right row {rightRows[0]}");
    }

    [WindowFact]
    public void A_line_whose_object_is_scaled_twice_on_x_is_drawn_twice_as_thick()
    {
        using var engine = TestEngine.Start();
        var stage = MotionStage.Build();
        engine.Step(1f / 60f, 10);

        var frame = Draw();
        // Counts line pixels in the column through the middle of the segment from index to index +
        // 1, over 25 rows starting 12 above it. The count equals the thickness only where the
        // segment runs roughly level, and it cannot exceed 25.
        int Thickness(LineRenderer line, int index)
        {
            var (x, y) = OnScreen(stage.Camera!, line.GetPosition(index) + ((line.GetPosition(index + 1) - line.GetPosition(index)) * 0.5f));
            return Enumerable.Range(Math.Max(0, y - 12), 25).Count(row => IsLine(frame[x, row]));
        }

        var plain = Thickness(stage.PlainLine, 0);
        var scaled = Thickness(stage.ScaledLine, 1);
        Assert.Equal(2f, stage.ScaledLine.widthMultiplier);
        Assert.True(plain >= 1, "the plain line shows");
        // The margin allows for rounding to whole pixels: a plain line of 3 pixels accepts a
        // scaled one of 5 to 8.
        Assert.True(scaled >= (plain * 2) - 1 && scaled <= (plain * 2) + 2, $"plain {plain} px, scaled {scaled} px");
    }
}
