/*
 * Checks which mesh renderers FramePreparer.Prepare puts in the draw list for a camera, and that
 * isVisible agrees. Box makes each test object, and the cameras stay at the origin, looking along
 * +z unless turned. Two of the tests call Prepare twice on the same preparer and list with a
 * change in between, so a world position or bounds remembered from the first call would give a
 * wrong second result. The engine must be started before any scene object is made.
 */
using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Render.Tests;

/// <summary>Mesh renderers outside a camera's view volume are left out of its draw list.</summary>
[Collection("Engine")]
public class FrustumCullingTests
{
    /// <summary>
    /// Each call gets its own mesh but shares the caller's material, so changing one box's mesh
    /// leaves the others alone.
    /// </summary>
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
        // Puts the box at z = 150 past the far plane, while those at z = 10 stay within range.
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
        // Sorting by name makes the comparison independent of drawing order; "in front" comes
        // before "straddling".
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
        // A quarter turn about y makes the camera look along +x. The box at z = 10 is then off to
        // the side, and moving it to x = 10 puts it straight ahead.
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

    /// <summary>
    /// Whatever changes where a mesh stands in the world between two preparations (its own transform, an ancestor's,
    /// its parent, its mesh or the mesh's bounds) culls it at its new place, and its bounds say where that is.
    /// </summary>
    [Theory]
    [InlineData("moved into view", false, true)]
    [InlineData("moved out of view", true, false)]
    [InlineData("parent moved", false, true)]
    [InlineData("grandparent turned", false, true)]
    [InlineData("parent scaled", false, true)]
    [InlineData("re-parented", false, true)]
    [InlineData("re-parented keeping its place", true, true)]
    [InlineData("mesh swapped", false, true)]
    [InlineData("mesh bounds grown", false, true)]
    public void Culling_follows_every_change_of_place(string change, bool drawnBefore, bool drawnAfter)
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var material = new Material(Shader.Find("Unlit/Texture")!);
        var grandparent = new SceneObject("grandparent").transform;
        var parent = new SceneObject("parent").transform;
        parent.SetParent(grandparent, false);
        var other = new SceneObject("other parent").transform;
        // Every parent starts at the origin, unturned and unscaled, so the local position (0, 0,
        // 10) is also the world position, in front of the camera.
        var box = Box("box", Vector3.zero, 1f, material);
        box.transform.SetParent(parent, false);
        box.transform.localPosition = new Vector3(0f, 0f, 10f);
        // Start runs its first action while this switch is evaluated, so the setup is in place
        // before the first Prepare; the action it returns waits for apply(). In "parent scaled"
        // the box begins at z = -20 + 10 = -10, behind the camera, and a z scale of 3 moves it to
        // -20 + 30 = 10. In "re-parented keeping its place" the new parent stands at x = 100, so
        // the box would leave the view if its local position were kept instead of its world one.
        Action apply = change switch
        {
            "moved into view" => Start(() => box.transform.localPosition = new Vector3(100f, 0f, 10f), () => box.transform.localPosition = new Vector3(0f, 0f, 10f)),
            "moved out of view" => () => box.transform.position = new Vector3(0f, 0f, -10f),
            "parent moved" => Start(() => parent.position = new Vector3(100f, 0f, 0f), () => parent.position = Vector3.zero),
            "grandparent turned" => Start(() => grandparent.rotation = Quaternion.Euler(0f, 180f, 0f), () => grandparent.rotation = Quaternion.identity),
            "parent scaled" => Start(() => parent.localPosition = new Vector3(0f, 0f, -20f), () => parent.localScale = new Vector3(1f, 1f, 3f)),
            "re-parented" => Start(() => parent.position = new Vector3(100f, 0f, 0f), () => box.transform.SetParent(other, worldPositionStays: false)),
            "re-parented keeping its place" => Start(() => other.position = new Vector3(100f, 0f, 0f), () => box.transform.SetParent(other, worldPositionStays: true)),
            "mesh swapped" => Start(() => box.transform.localPosition = new Vector3(30f, 0f, 10f), () => box.GetComponent<MeshFilter>()!.sharedMesh = MeshShapes.Cube(50f)),
            "mesh bounds grown" => Start(
                () => box.transform.localPosition = new Vector3(30f, 0f, 10f),
                () =>
                {
                    var mesh = box.GetComponent<MeshFilter>()!.sharedMesh!;
                    // The filter keeps the same mesh object here, unlike in "mesh swapped", so
                    // comparing mesh references would not notice the change. Whole new vertices
                    // are assigned, each 50 times as far from the mesh's centre.
                    mesh.vertices = [.. mesh.vertices.Select(v => v * 50f)];
                    // The bounds have to be brought up to date after the vertices change, as it is
                    // their growth that this case tests.
                    mesh.RecalculateBounds();
                }),
            _ => throw new ArgumentException(change, nameof(change)),
        };
        var list = new DrawList();
        var preparer = new FramePreparer();

        preparer.Prepare(camera, list);
        Assert.Equal(drawnBefore, box.isVisible);
        apply();
        preparer.Prepare(camera, list);

        Assert.Equal(drawnAfter, box.isVisible);
        // With a box drawn both before and after, a count of 1 and not 2 shows that Prepare
        // replaces the list's contents and does not append to them.
        Assert.Equal(drawnAfter ? 1 : 0, list.Count);
        // Only the centre is compared, so the size is left at zero. Moving, turning and scaling
        // carry the centre of a box to the centre of its world bounds, so transforming the mesh's
        // local centre gives the right answer; the squared limit of 1e-6 allows an error of 0.001
        // units.
        var expected = new Bounds(box.transform.TransformPoint(box.GetComponent<MeshFilter>()!.sharedMesh!.bounds.center), Vector3.zero);
        Assert.True((box.bounds.center - expected.center).sqrMagnitude < 1e-6f, $"bounds at {box.bounds.center}, mesh at {expected.center}");
    }

    /// <summary>Runs <paramref name="before"/> now and hands back <paramref name="change"/> for later.</summary>
    private static Action Start(Action before, Action change)
    {
        // Must run here and not inside the returned action, or the first preparation would see the
        // box before its setup.
        before();
        return change;
    }
}
