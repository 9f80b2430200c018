/*
 * Pins down who owns the materials and meshes that renderers and mesh filters hand out. Reading
 * `material`, `materials` or `mesh` makes a private copy that lives and dies with its component,
 * while the shared asset it came from survives. Cloning a scene object must give the clone private
 * copies of its own. Further tests cover per-slot property blocks and the static draw list. Each
 * test starts its own engine before creating objects and disposes it at the end.
 */
namespace Tovra.Engine.Tests.Rendering;

[Collection("Engine")]
public class RendererTests
{
    private static Material Shared(string name = "Shared") => new(Shader.Find("Unlit/Texture")!) { name = name };

    [Fact]
    public void The_instance_is_made_on_first_request_and_then_reused()
    {
        using var engine = TestEngine.Start();
        var shared = Shared();
        var renderer = new SceneObject("Box").AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;

        Assert.Same(shared, renderer.sharedMaterial);
        Assert.False(renderer.HasOwnInstance(0));

        // This read has a side effect: it clones the shared material and puts the clone in slot 0.
        // From here on `sharedMaterial` returns the clone too, so the checks on the untouched
        // state have to come first.
        var instance = renderer.material!;
        Assert.NotSame(shared, instance);
        Assert.Equal("Shared (Instance)", instance.name);
        Assert.Same(instance, renderer.material);
        Assert.Same(instance, renderer.sharedMaterial);
        Assert.True(renderer.HasOwnInstance(0));

        instance.color = Color.red;
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void Materials_makes_one_instance_per_slot_and_skips_empty_slots()
    {
        using var engine = TestEngine.Start();
        var a = Shared("A");
        var renderer = new SceneObject("Box").AddComponent<MeshRenderer>();
        // One material fills slots 0 and 2, yet two separate instances must come out. The null in
        // slot 1 stays null and still counts towards the length of 3.
        renderer.sharedMaterials = [a, null, a];

        var instances = renderer.materials;

        Assert.Equal(3, instances.Length);
        Assert.Null(instances[1]);
        Assert.NotSame(instances[0], instances[2]);
        Assert.Equal(instances, renderer.materials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instances_die_with_their_renderer_and_shared_materials_live_on(bool deferred)
    {
        using var engine = TestEngine.Start();
        var shared = Shared();
        var box = new SceneObject("Box");
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = shared;
        var instance = renderer.material;

        if (deferred)
        {
            // `Destroy` only marks the object, so the instance is still alive until the next step
            // carries out the destruction. `DestroyImmediate` in the other branch needs no step.
            EngineObject.Destroy(box);
            Assert.True(instance);
            engine.Step();
        }
        else
        {
            EngineObject.DestroyImmediate(renderer);
        }

        Assert.False(instance);
        Assert.True(shared);
    }

    [Fact]
    public void A_copied_renderer_gets_instances_of_its_own()
    {
        using var engine = TestEngine.Start();
        var box = new SceneObject("Box");
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = Shared();
        var instance = renderer.material!;
        // Green is set on the instance only, so finding it on the copy shows that the copy was
        // cloned from the instance and not from the shared material.
        instance.color = Color.green;

        var copy = EngineObject.Instantiate(box).GetComponent<MeshRenderer>()!;
        // The original goes first, so a copy that merely pointed at the original's instance would
        // now hold a destroyed material.
        EngineObject.DestroyImmediate(box);

        Assert.True(copy.sharedMaterial);
        Assert.NotSame(instance, copy.sharedMaterial);
        Assert.Equal(Color.green, copy.sharedMaterial!.color);
        Assert.True(copy.HasOwnInstance(0));
    }

    [Fact]
    public void A_copied_mesh_filter_gets_a_mesh_copy_of_its_own_that_outlives_the_original()
    {
        using var engine = TestEngine.Start();
        var box = new SceneObject("Box");
        var filter = box.AddComponent<MeshFilter>();
        filter.sharedMesh = new Mesh { name = "Cube", vertices = [Vector3.zero, Vector3.right, Vector3.up] };
        var own = filter.mesh!;

        var copy = EngineObject.Instantiate(box).GetComponent<MeshFilter>()!;
        EngineObject.DestroyImmediate(box);

        Assert.False(own);
        Assert.True(copy.sharedMesh);
        Assert.Equal(3, copy.sharedMesh!.vertexCount);
        // The cloned filter already owns its mesh, so reading `mesh` returns that one and does not
        // clone again.
        Assert.Same(copy.sharedMesh, copy.mesh);
        // The reference is taken before the filter is destroyed, so the mesh's own fate can be
        // checked afterwards.
        var kept = copy.sharedMesh;
        EngineObject.DestroyImmediate(copy.sceneObject);
        Assert.False(kept);
    }

    [Fact]
    public void A_slot_block_overrides_that_slot_only_and_blocks_are_copied_in_and_out()
    {
        using var engine = TestEngine.Start();
        var renderer = new SceneObject("Box").AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [Shared("A"), Shared("B")];
        var tint = Shader.PropertyToID("_TintColor");

        var block = new MaterialPropertyBlock();
        block.SetColor(tint, Color.red);
        renderer.SetPropertyBlock(block, 1);
        // Turning the caller's block blue after the call must not change what the renderer stored,
        // so red is read back below.
        block.SetColor(tint, Color.blue);

        var read = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(read, 1);
        Assert.Equal(Color.red, read.GetColor(tint));
        // `read` still holds red from slot 1; asking for a slot without a block has to empty it.
        renderer.GetPropertyBlock(read, 0);
        Assert.True(read.isEmpty);
        // Without an index the block of the whole renderer is read, which is separate from the
        // slot blocks and was not set here.
        renderer.GetPropertyBlock(read);
        Assert.True(read.isEmpty);
        Assert.True(renderer.HasPropertyBlock());
        Assert.Equal(Color.white, renderer.sharedMaterials[1]!.color);

        renderer.SetPropertyBlock(null, 1);
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void Renderers_leave_the_draw_list_when_destroyed()
    {
        using var engine = TestEngine.Start();
        // The count is taken relative to what the static registry already holds, so the test does
        // not depend on it being empty.
        var before = RenderRegistry.Renderers.Count;
        var first = new SceneObject("A").AddComponent<MeshRenderer>();
        var second = new SceneObject("B").AddComponent<MeshRenderer>();

        EngineObject.DestroyImmediate(first);

        Assert.Equal(before + 1, RenderRegistry.Renderers.Count);
        // After a removal, the survivor's `registrySlot` must still be the index at which the list
        // holds it.
        Assert.Same(second, RenderRegistry.Renderers[second.registrySlot]);
    }

    [Fact]
    public void The_filters_own_mesh_copy_is_made_once_and_destroyed_with_it()
    {
        using var engine = TestEngine.Start();
        var shared = new Mesh { vertices = [Vector3.zero, Vector3.up, Vector3.right] };
        var filter = new SceneObject("Box").AddComponent<MeshFilter>();
        filter.sharedMesh = shared;

        var own = filter.mesh!;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Equal(3, own.vertexCount);

        EngineObject.DestroyImmediate(filter);
        Assert.False(own);
        Assert.True(shared);
    }
}
