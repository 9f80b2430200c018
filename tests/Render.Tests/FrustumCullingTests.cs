using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Render.Tests;

/// <summary>Mesh renderers outside a camera's view volume are left out of its draw list.</summary>
[Collection("Engine")]
public class FrustumCullingTests
{
    private static MeshRenderer Box(string name, Vector3 position, float size, Material material)
    {
        var box = new SceneObject(name);
        box.transform.position = position;
        box.AddComponent<MeshFilter>().sharedMesh = MeshShapes.Cube(size);
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Renderers_in_view_are_kept_and_those_outside_it_are_dropped(bool orthographic)
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.farClipPlane = 100f;
        var material = new Material(Shader.Find("Unlit/Texture")!);
        var inFront = Box("in front", new Vector3(0f, 0f, 10f), 1f, material);
        var behind = Box("behind", new Vector3(0f, 0f, -10f), 1f, material);
        var beyondFar = Box("beyond far", new Vector3(0f, 0f, 150f), 1f, material);
        var farLeft = Box("far left", new Vector3(-500f, 0f, 10f), 1f, material);
        var farAbove = Box("far above", new Vector3(0f, 500f, 10f), 1f, material);
        // Its centre is out of view but its edge reaches in.
        var straddling = Box("straddling", new Vector3(12f, 0f, 10f), 20f, material);
        var list = new DrawList();

        new FramePreparer().Prepare(camera, list);

        var drawn = Enumerable.Range(0, list.Count).Select(i => list[i].Renderer).ToList();
        Assert.Equal([inFront, straddling], drawn.OrderBy(r => r.name));
        Assert.True(inFront.isVisible);
        Assert.True(straddling.isVisible);
        Assert.All([behind, beyondFar, farLeft, farAbove], r => Assert.False(r.isVisible));
    }

    [Fact]
    public void A_renderer_that_moves_into_view_is_drawn_on_the_next_preparation()
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        var box = Box("box", new Vector3(0f, 0f, 10f), 1f, new Material(Shader.Find("Unlit/Texture")!));
        var list = new DrawList();
        var preparer = new FramePreparer();

        preparer.Prepare(camera, list);
        Assert.Equal(0, list.Count);

        box.transform.position = new Vector3(10f, 0f, 0f);
        preparer.Prepare(camera, list);
        Assert.Equal(1, list.Count);
        Assert.Same(box, list[0].Renderer);
    }
}
