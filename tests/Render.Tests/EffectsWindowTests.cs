/*
 * Compares captured pixels of the effects stage with the colours its objects should give. A test
 * builds the stage, steps the engine's clock by hand, calls Look for a captured frame and reads it
 * at world points that OnScreen turns into frame coordinates. The looks in the first test share
 * one running clock, at 0, 1.05, 2.1 and 4.2 seconds, so an extra step would shift the
 * expectations after it. AssertNear compares with a known colour, while AssertAdded checks only
 * the proportions of a stroke added onto the background.
 */
using Tovra.Engine;
using Tovra.Scenes.Effects;
using TovraGame;

namespace Tovra.Render.Tests;

/// <summary>Draws the effects stage and checks what each component does to the picture, stepping the manual clock between looks.</summary>
[Collection("Engine")]
public class EffectsWindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private const float Frame = 1f / 60f;
    private static readonly Color Background = EffectsScene.Background;
    private readonly RenderWindow window = fixture.Window;

    /// <summary>
    /// Screen points count y upwards from the bottom and captured rows count downwards from the
    /// top, so y is flipped: screen y 0 becomes row Height - 1.
    /// </summary>
    private static (int X, int Y) OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.x), WindowFixture.Height - 1 - (int)MathF.Round(p.y));
    }

    private static Color32 At(CapturedFrame frame, Camera camera, Vector3 world)
    {
        var (x, y) = OnScreen(camera, world);
        return frame[x, y];
    }

    /// <summary>
    /// The tolerance applies to red, green and blue separately, in steps of 0 to 255. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertNear(Color expected, Color32 actual, int tolerance, string what)
    {
        Color32 e = expected;
        Assert.True(
            Math.Abs(e.r - actual.r) <= tolerance && Math.Abs(e.g - actual.g) <= tolerance && Math.Abs(e.b - actual.b) <= tolerance,
            $"{what}: expected about {e}, got {actual}");
    }

    /// <summary>
    /// Multiplies channel by channel, as a tint does to a texture or vertex colour, and sets alpha
    /// to 1. A byte of 255 tinted by 0.5 gives 0.5, and a byte of 0 stays 0.
    /// </summary>
    private static Color Times(Color32 a, Color b) => new(a.r / 255f * b.r, a.g / 255f * b.g, a.b / 255f * b.b, 1f);

    /// <summary>
    /// Draws twice and captures the second frame, which is also written as a PNG beside the test
    /// binaries under the given name. The clock does not move here, so both draws show the same
    /// moment.
    /// </summary>
    private CapturedFrame Look(string name)
    {
        window.DrawFrame();
        return window.DrawFrame(capture: true, pngPath: Path.Combine(AppContext.BaseDirectory, name))!;
    }

    // A point a fifth of the road's height above its bottom edge: the texture's lower band until the scroll moves it.
    private static Vector3 RoadPoint(MeshRenderer road) => road.transform.TransformPoint(new Vector3(0f, -1.2f + (0.25f * 2.4f), 0f));

    [WindowFact]
    public void The_stage_shows_each_flash_direction_the_fever_colour_the_scrolling_road_and_what_covers_what()
    {
        using var engine = TestEngine.Start();
        var stage = EffectsScene.Build();
        var camera = stage.Camera;
        // A step of zero length runs a frame without passing time, so the fever colour and the
        // road are seen at their starting state.
        engine.Step(0f);
        var frame = Look("effects-0.png");

        Assert.Empty(window.Renderer.FailedPrograms);
        Assert.Equal(6, stage.Flashes.Count);
        for (var i = 0; i < 6; i++)
        {
            var type = (DaoGuangType)i;
            // The flashes must stand in the order of the enum's values, since the index is cast to
            // the type. Single also fails the test if a flash holds no stroke of that name, or
            // two.
            var variant = stage.Flashes[i].GetComponentsInChildren<BladeStrokeMesh>().Single(s => s.sceneObject.name.Equals(type.ToString(), StringComparison.OrdinalIgnoreCase));
            AssertAdded(variant.color, At(frame, camera, EffectsScene.StrokeMiddle(variant)), type.ToString());
        }
        var result = stage.ResultFlash!.GetComponentsInChildren<BladeStrokeMesh>().Single(s => s.sceneObject.name == "Result");
        var white = At(frame, camera, EffectsScene.StrokeMiddle(result));
        Assert.True(white.r > 150 && white.g > 150 && white.b > 150, $"result flash: got {white}");

        AssertNear(Color(0), At(frame, camera, stage.FeverQuad.transform.position), 3, "fever level 0");
        AssertNear(EffectsScene.RoadDark, At(frame, camera, RoadPoint(stage.Road)), 3, "road before scrolling");

        // Without queue changes the nearer quad covers; with a later queue the farther one does.
        AssertNear(EffectsScene.NearColor, At(frame, camera, stage.PlainPair.Near.transform.parent!.position), 3, "plain pair overlap");
        // The parent's position is the point where the two quads of a pair overlap, so the colour
        // there tells which of them was drawn on top.
        AssertNear(EffectsScene.FarColor, At(frame, camera, stage.QueuedPair.Near.transform.parent!.position), 3, "queued pair overlap");

        // Part 1 has half-bright vertices. As authored slot 1 (yellow) draws part 1 last, on top; reordered it draws part 0.
        var half = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Three points tell the parts apart: local x -0.7 lies on the left part alone, 0 on the
        // overlap and 0.7 on the right part alone. The reordered copy shows the left-out colours
        // at the same kind of points, so both slots are checked.
        var authored = stage.PartsAsAuthored.transform;
        AssertNear(EffectsScene.PartZeroColor, At(frame, camera, authored.TransformPoint(new Vector3(-0.7f, 0f, 0f))), 3, "authored left part");
        AssertNear(Times(EffectsScene.PartOneColor, half), At(frame, camera, authored.position), 3, "authored overlap");
        var reordered = stage.PartsReordered.transform;
        AssertNear(EffectsScene.PartOneColor, At(frame, camera, reordered.position), 3, "reordered overlap");
        AssertNear(Times(EffectsScene.PartZeroColor, half), At(frame, camera, reordered.TransformPoint(new Vector3(0.7f, 0f, 0f))), 3, "reordered right part");

        // 63 frames: the next fever level, and the road texture moved on by 0.525 of its height into its upper band.
        engine.Step(Frame, frames: 63);
        frame = Look("effects-1.png");
        AssertNear(Color(1), At(frame, camera, stage.FeverQuad.transform.position), 3, "fever level 1");
        // 63 frames are 1.05 seconds, so 0.525 of the height means the road moves half a texture
        // height per second. The sampled point is fixed on the road, and only the texture under it
        // has moved.
        AssertNear(EffectsScene.RoadLight, At(frame, camera, RoadPoint(stage.Road)), 3, "road after 63 frames");
        AssertNear(EffectsScene.RoadDark, At(frame, camera, RoadPoint(stage.RoadTwin)), 3, "the twin does not scroll");

        // Past two seconds the road colour switches on both pieces of the shared material; past four the texture does.
        engine.Step(Frame, frames: 63);
        frame = Look("effects-2.png");
        // The twin is sampled because it does not scroll: its point stays on the dark band, so a
        // change there can only come from the shared material. The clock now stands at 126 frames,
        // or 2.1 seconds.
        var switched = EffectsStageDriver.RoadColors[1];
        AssertNear(Times(EffectsScene.RoadDark, switched), At(frame, camera, RoadPoint(stage.RoadTwin)), 4, "twin after the colour switch");
        // 63 + 63 + 126 frames make 252, or 4.2 seconds, just past the texture change at four.
        engine.Step(Frame, frames: 126);
        frame = Look("effects-4.png");
        AssertNear(EffectsScene.NightDark, At(frame, camera, RoadPoint(stage.RoadTwin)), 4, "twin after the texture switch");
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [WindowFact]
    public void Without_content_or_game_logic_the_stage_draws_the_rest_and_logs_one_line_each()
    {
        using var engine = TestEngine.Start();
        // The fresh GUID gives a folder that does not exist, and the library path lies inside it,
        // so content and game logic are both absent.
        var missing = Path.Combine(Path.GetTempPath(), "tovra-no-" + Guid.NewGuid().ToString("N"));
        var stage = EffectsScene.Build(missing, Path.Combine(missing, "none.dll"));
        // Several frames are run so that a message logged once per frame would appear three times
        // and fail the Single checks below.
        engine.Step(Frame, frames: 3);
        var frame = Look("effects-missing.png");

        Assert.Empty(stage.Flashes);
        // Transparent black blends away: the painted quad shows the background.
        AssertNear(Background, At(frame, stage.Camera, stage.FeverQuad.transform.position), 3, "transparent black fever colour");
        AssertNear(EffectsScene.FarColor, At(frame, stage.Camera, stage.QueuedPair.Near.transform.parent!.position), 3, "queued pair");
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("no blade flash content", StringComparison.Ordinal));
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("no game logic", StringComparison.Ordinal));
        // Only exceptions are ruled out here, so the two expected messages may be logged at
        // another level, errors included.
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// Level 0 has its own colour and any other number gives the second one. The tests ask for 0
    /// and 1 only, so checking a further level needs a new arm.
    /// </summary>
    private static Color Color(int level) => level switch
    {
        0 => new Color(1f, 0.55f, 0.1f, 1f),
        _ => new Color(0.95f, 0.2f, 0.75f, 1f),
    };

    // Added onto the background: the increase follows the stroke's colour.
    private static void AssertAdded(Color stroke, Color32 pixel, string what)
    {
        Color32 bg = Background;
        var increase = new[] { pixel.r - bg.r, pixel.g - bg.g, pixel.b - bg.b };
        var wanted = new[] { stroke.r, stroke.g, stroke.b };
        // The strongest channel sets the scale for the other two; on a tie the first one is taken.
        // The stroke must not be black, or the division below has no usable result.
        var strongest = Array.IndexOf(wanted, wanted.Max());
        Assert.True(increase[strongest] > 100, $"{what} flash: got {pixel}");
        for (var c = 0; c < 3; c++)
        {
            // For a stroke of (1, 0.5, 0) whose red rose by 120, green should rise by 60 and blue
            // by 0. With the margin of 45, a green increase from 16 to 104 passes.
            var expected = wanted[c] / wanted[strongest] * increase[strongest];
            Assert.True(Math.Abs(increase[c] - expected) < 45, $"{what} flash: got {pixel} for colour {(Color32)stroke}");
        }
    }
}
