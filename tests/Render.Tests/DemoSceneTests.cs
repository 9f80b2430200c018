/*
 * Checks the demo scene's animation, draw order and layer culling without opening a window. Each
 * test starts the engine before DemoScene.Build, and engine.Step then moves the clock by hand, so
 * results do not depend on real time. The shared "Engine" collection keeps xUnit from running its
 * test classes in parallel.
 */
using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Render.Tests;

/// <summary>The demo scene without a window: what it shows is driven by the manual clock.</summary>
[Collection("Engine")]
public class DemoSceneTests
{
    [Fact]
    public void The_column_bends_the_trail_grows_and_a_burst_flies()
    {
        using var engine = TestEngine.Start();
        var demo = DemoScene.Build();
        var column = demo.Column;
        // Measured in the mesh's own space, which is why the object's world y is taken off the
        // skinned top before the two are compared.
        var before = column.sharedMesh!.vertices.Max(v => v.y);

        // Twenty steps of 0.05 s make one second, at which the bend should be near 55 degrees.
        engine.Step(0.05f, 20);

        var upper = column.bones[1]!;
        Assert.InRange(upper.localEulerAngles.z, 54f, 56f);
        Assert.True(column.Skin());
        var top = column.SkinnedPositions.ToArray().MaxBy(p => p.y);
        Assert.True(top.y - column.transform.position.y < before - 0.1f, $"the top of the column did not come down: {top}");
        Assert.True(demo.Trail.positionCount > 5);
        Assert.True(demo.Burst.particleCount > 50);
    }

    [Fact]
    public void Preparing_the_demo_sorts_opaque_before_transparent()
    {
        using var engine = TestEngine.Start();
        var demo = DemoScene.Build();
        engine.Step(0.05f, 4);
        var list = new DrawList();

        new FramePreparer().Prepare(demo.Camera, list);

        var kinds = Enumerable.Range(0, list.Count).Select(i => list[i]).ToArray();
        Assert.Contains(kinds, k => k.Kind == DrawKind.SkinnedMesh);
        // FindIndex gives -1 when nothing matches, so requiring more than 0 proves both that a
        // transparent item exists and that an opaque one precedes it.
        var firstTransparent = Array.FindIndex(kinds, k => k.Transparent);
        Assert.True(firstTransparent > 0);
        Assert.All(kinds[..firstTransparent], k => Assert.False(k.Transparent));
        Assert.All(kinds[firstTransparent..], k => Assert.True(k.Transparent));
    }

    [Fact]
    public void Renderers_off_the_cameras_layers_are_left_out()
    {
        using var engine = TestEngine.Start();
        var demo = DemoScene.Build();
        demo.Cube.layer = 5;
        demo.Camera.cullingMask = ~(1 << 5);
        var list = new DrawList();

        new FramePreparer().Prepare(demo.Camera, list);

        Assert.DoesNotContain(Enumerable.Range(0, list.Count), i => list[i].Renderer.sceneObject == demo.Cube);
        Assert.False(demo.Cube.GetComponent<MeshRenderer>()!.isVisible);
    }
}
