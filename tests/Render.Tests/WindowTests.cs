/*
 * Draws scenes into the real window and checks pixels, log entries, a written screenshot and the
 * renderer's count of GPU meshes. Each test resets the engine, builds its scene, steps the engine
 * where the scene or a callback needs it, and then draws. OnScreen turns a world position into a
 * frame pixel, so samples follow the scene's layout. The renderer is shared through the fixture
 * and keeps its state between tests, so counts are compared with a value taken in the same test.
 */
using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Render.Tests;

/// <summary>Draws into a real window and checks the pixels that come back.</summary>
[Collection("Engine")]
public class WindowTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private readonly RenderWindow window = fixture.Window;

    /// <summary>
    /// Gives the frame pixel of a world position. Screen y counts from the bottom and frame rows
    /// from the top, so in a window 360 high y 0 becomes row 359 and y 100 becomes row 259.
    /// </summary>
    private static (int X, int Y) OnScreen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.x), WindowFixture.Height - 1 - (int)MathF.Round(p.y));
    }

    /// <summary>
    /// Allows the tolerance on red, green and blue separately and ignores alpha.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance, string what) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    [WindowFact]
    public void A_picture_the_game_asks_for_is_the_next_frame_drawn_written_as_a_png()
    {
        using var engine = TestEngine.Start();
        DemoScene.Build();
        engine.Step(0.25f);
        // The folder is new for each run and is not created here, so the capture has to make it.
        var path = Path.Combine(Path.GetTempPath(), "tovra-capture-" + Guid.NewGuid().ToString("N"), "shot.png");
        // Starts as a text because null is the answer for success; a callback that never ran would
        // otherwise pass.
        string? problem = "not answered";
        ScreenCapture.CaptureScreenshot(path, p => problem = p);

        var frame = window.DrawFrame(capture: true)!;
        // The callback's answer is checked after this step, so it may arrive during the drawing or
        // in the engine frame that follows.
        engine.Step();

        try
        {
            Assert.Null(problem);
            // Starts at 1 × 1, so a matching size below can only come from the decoded file.
            var picture = new Texture2D(1, 1);
            Assert.True(picture.LoadImage(File.ReadAllBytes(path)));
            Assert.Equal((frame.Width, frame.Height), (picture.width, picture.height));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [WindowFact]
    public void The_demo_shows_the_lit_texture_on_the_cube_and_the_clear_colour_around_it()
    {
        using var engine = TestEngine.Start();
        var demo = DemoScene.Build();
        // Stops the rotation, so the front face stays square to the camera and its light can be
        // calculated.
        demo.Spinner.degreesPerSecond = Vector3.zero;
        engine.Step(0.25f);
        window.DrawFrame();
        var frame = window.DrawFrame(capture: true)!;

        Assert.Empty(window.Renderer.FailedPrograms);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        // Compared without tolerance, since nothing but the clear colour may reach these pixels
        // near the borders.
        Assert.Equal(DemoScene.Background, frame[3, 3]);
        Assert.Equal(DemoScene.Background, frame[WindowFixture.Width - 4, WindowFixture.Height / 2]);

        // The front face looks straight at the camera: its centre is the centre texel, lit by the sun and the ambient light.
        var (x, y) = OnScreen(demo.Camera, demo.Cube.transform.position + new Vector3(0f, 0f, -0.9f));
        var sun = EngineObject.FindObjectOfType<Light>()!;
        // Diffuse light on a face pointing backwards, plus ambient light. With intensity 1, a dot
        // product of 0.6 and ambient 0.2, the factor is 0.8 and a texel channel of 0.5 becomes
        // 0.4. The red part of the ambient light serves all three channels.
        var lit = (sun.intensity * Mathf.Max(0f, Vector3.Dot(Vector3.back, -sun.transform.forward))) + SceneRenderer.AmbientLight.r;
        Color texel = DemoScene.CubeCenterColor;
        AssertNear(new Color(texel.r * lit, texel.g * lit, texel.b * lit), frame[x, y], 6, "cube face centre");

        // The skinned column stands at the left, in its own colour.
        var (cx, cy) = OnScreen(demo.Camera, demo.Column.transform.position + new Vector3(0f, 0.4f, -0.3f));
        var column = frame[cx, cy];
        // Checks the hue and not an exact colour, as the light on this surface is not worked out
        // here.
        Assert.True(column.g > column.r + 40 && column.b > column.r + 40, $"column: got {column}");
    }

    [WindowFact]
    public void A_shader_without_a_program_is_drawn_unlit_and_named_once_in_the_log()
    {
        using var engine = TestEngine.Start();
        // The random suffix makes the shader name new to the shared renderer, so an earlier report
        // of the same name cannot swallow the log entry.
        UnlitFallbackScene.Build("Game/Liquid Volume " + Guid.NewGuid().ToString("N"));

        engine.Step();
        window.DrawFrame();
        window.DrawFrame();
        var frame = window.DrawFrame(capture: true)!;

        // Three frames have been drawn with the shader by now, yet one entry is allowed.
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("has no program", StringComparison.Ordinal));
        var center = frame[WindowFixture.Width / 2, WindowFixture.Height / 2];
        AssertNear(new Color32(0, 255, 0, 255), center, 2, "unlit fallback");
    }

    [WindowFact]
    public void Gpu_copies_are_made_once_per_version_and_freed_with_their_mesh()
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -3f);
        var box = new SceneObject("Box");
        var mesh = MeshShapes.Cube(1f);
        box.AddComponent<MeshFilter>().sharedMesh = mesh;
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!);

        window.DrawFrame();
        // A baseline rather than a fixed number, because the renderer may hold other meshes as
        // well.
        var meshes = window.Renderer.GpuMeshCount;
        window.DrawFrame();
        Assert.Equal(meshes, window.Renderer.GpuMeshCount);

        EngineObject.DestroyImmediate(mesh);
        // Checked before another frame is drawn, so the GPU copy must go together with the mesh
        // and not at the next draw.
        Assert.Equal(meshes - 1, window.Renderer.GpuMeshCount);
        // The box still refers to the destroyed mesh, and drawing it must not throw.
        window.DrawFrame();
    }
}
