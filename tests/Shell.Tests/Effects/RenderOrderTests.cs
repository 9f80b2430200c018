/*
 * Checks the components that change draw order, either by giving materials a different render
 * queue or by reordering sub-meshes. The tests follow the same path: build a renderer around
 * shared assets, attach the component, step the engine, then compare what the renderer holds with
 * the shared asset. The rule behind them is that shared materials and meshes stay unchanged, while
 * the component's copies carry the change and are destroyed when they are replaced or the
 * component goes away.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Effects;

[Collection("Engine")]
public class RenderOrderTests
{
    /// <summary>
    /// Materials with this shader start at queue 3000, the value later used to show that a shared
    /// material was not touched.
    /// </summary>
    private static Material NewMaterial(string name) => new(Shader.Find("Unlit/Transparent")!) { name = name };

    private static MeshRenderer MeshObject(string name, params Material[] materials)
    {
        var gobj = new SceneObject(name);
        var renderer = gobj.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = materials;
        return renderer;
    }

    [Fact]
    public void A_private_copy_carries_the_queue_while_the_shared_material_keeps_its_own_and_dies_with_the_component()
    {
        using var engine = TestEngine.Start();
        var shared = NewMaterial("shared");
        var treated = MeshObject("treated", shared);
        var other = MeshObject("other", shared);
        var component = treated.sceneObject.AddComponent<SetRenderQueue>();
        // The queue is set after the component was added and still counts, because it is applied
        // during the following step.
        component.renderQueue = 3200;

        engine.Step();

        var copy = treated.sharedMaterial!;
        Assert.NotSame(shared, copy);
        Assert.Equal(3200, copy.renderQueue);
        Assert.Equal(3000, shared.renderQueue);
        Assert.Same(shared, other.sharedMaterial);

        // An engine object converts to false once destroyed, so these two checks say that the copy
        // is gone and the shared material is alive. The step gives the destruction and the
        // component's clean-up a frame to run.
        EngineObject.Destroy(component);
        engine.Step();
        Assert.False(copy);
        Assert.True(shared);
    }

    /// <summary>
    /// The object has a particle system and no mesh renderer, so the component must find the
    /// particle renderer. HasOwnInstance(0) confirms that the queue went onto that renderer's own
    /// material instance, leaving the shared one at 3000.
    /// </summary>
    [Fact]
    public void The_own_instance_gets_the_queue_and_a_particle_system_alone_has_its_renderer_treated()
    {
        using var engine = TestEngine.Start();
        var shared = NewMaterial("shared");
        var gobj = new SceneObject("sparks");
        gobj.AddComponent<ParticleSystem>().renderer.sharedMaterial = shared;
        gobj.AddComponent<SetRenderQueueBySingleInstance>().renderQueue = 3050;

        engine.Step();

        var renderer = gobj.GetComponent<ParticleSystemRenderer>()!;
        Assert.True(renderer.HasOwnInstance(0));
        Assert.Equal(3050, renderer.sharedMaterial!.renderQueue);
        Assert.Equal(3000, shared.renderQueue);
    }

    /// <summary>
    /// Covers two kinds of nothing to do: objects with no renderer at all, and a renderer with no
    /// material. The material must stay null rather than be filled with a new one.
    /// </summary>
    [Fact]
    public void Queue_components_without_a_renderer_or_material_do_nothing()
    {
        using var engine = TestEngine.Start();
        new SceneObject("bare").AddComponent<SetRenderQueue>();
        new SceneObject("bare2").AddComponent<SetMeterialsRenderQueues>();
        var empty = new SceneObject("empty").AddComponent<MeshRenderer>();
        empty.sceneObject.AddComponent<SetRenderQueueBySingleInstance>();

        engine.Step(1f / 60f, frames: 2);

        Assert.Null(empty.sharedMaterial);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Every_slot_gets_a_copy_with_the_queue()
    {
        using var engine = TestEngine.Start();
        Material[] shared = [NewMaterial("a"), NewMaterial("b"), NewMaterial("c")];
        var renderer = MeshObject("three", shared);
        renderer.sceneObject.AddComponent<SetMeterialsRenderQueues>().renderQueue = 3100;

        engine.Step();

        var slots = renderer.sharedMaterials;
        Assert.Equal(3, slots.Length);
        for (var i = 0; i < 3; i++)
        {
            Assert.NotSame(shared[i], slots[i]);
            Assert.Equal(3100, slots[i]!.renderQueue);
            Assert.Equal(3000, shared[i].renderQueue);
        }
    }

    [Fact]
    public void Repeating_every_frame_reuses_the_copies_and_only_copies_a_replaced_slot()
    {
        using var engine = TestEngine.Start();
        var renderer = MeshObject("repeat", NewMaterial("a"), NewMaterial("b"));
        var component = renderer.sceneObject.AddComponent<SetMeterialsRenderQueues>();
        component.renderQueue = 3300;
        // The per-frame repeat is a private flag, so it is set by name through reflection.
        // Renaming the field makes GetField return null and the test throw here.
        typeof(SetMeterialsRenderQueues).GetField("isNeedLateUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(component, true);
        engine.Step();
        var first = renderer.sharedMaterials;

        engine.Step(1f / 60f, frames: 3);
        // The arrays are compared element by element, so after three more frames the slots must
        // hold the same copies as before, not fresh ones.
        Assert.Equal(first, renderer.sharedMaterials);

        // Someone swaps slot 1 and lowers slot 0's queue: the next frame restores the queue and copies the new material.
        first[0]!.renderQueue = 2000;
        var replacement = NewMaterial("replacement");
        renderer.sharedMaterials = [first[0], replacement];
        engine.Step();

        var now = renderer.sharedMaterials;
        Assert.Equal(3300, now[0]!.renderQueue);
        Assert.Equal(3300, now[1]!.renderQueue);
        Assert.NotSame(replacement, now[1]);
        Assert.Equal(3000, replacement.renderQueue);
        // The earlier array still refers to the copy that used to fill slot 1. It must be
        // destroyed once its slot was replaced, or copies would pile up with each swap.
        Assert.False(first[1]);
    }

    [Fact]
    public void Reordering_two_sub_meshes_swaps_which_slot_draws_which_part_and_stays_the_same_on_every_enable()
    {
        using var engine = TestEngine.Start();
        var mesh = new Mesh { name = "two parts" };
        // The two triangles share no vertices, so the index lists 0, 1, 2 and 3, 4, 5 tell which
        // part a slot draws.
        mesh.vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(5, 0, 0), new(6, 0, 0), new(5, 1, 0)];
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([3, 4, 5], 1);
        var gobj = new SceneObject("skinned");
        // The object stays inactive until the order is set, so the first enable already sees it.
        // An order of 1, 0 makes slot 0 draw the old part 1 and slot 1 the old part 0.
        gobj.SetActive(false);
        var skinned = gobj.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        var tool = gobj.AddComponent<ChangeMeshSubMeshTool>();
        typeof(ChangeMeshSubMeshTool).GetField("NewIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(tool, new List<int> { 1, 0 });

        gobj.SetActive(true);
        var firstCopy = skinned.sharedMesh!;
        Assert.NotSame(mesh, firstCopy);
        Assert.Equal([3, 4, 5], firstCopy.GetTriangles(0));
        Assert.Equal([0, 1, 2], firstCopy.GetTriangles(1));
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));

        // If the second enable started from the already swapped mesh, the parts would swap back to
        // 0, 1, 2. Finding 3, 4, 5 again shows it starts from the unswapped mesh, and the copy
        // from the first enable must be gone after the step.
        gobj.SetActive(false);
        gobj.SetActive(true);
        engine.Step();
        Assert.Equal([3, 4, 5], skinned.sharedMesh!.GetTriangles(0));
        Assert.False(firstCopy);

        // Removing the tool has to put the very same shared mesh back on the renderer, not an
        // equal copy.
        EngineObject.Destroy(tool);
        engine.Step();
        Assert.Same(mesh, skinned.sharedMesh);
    }
}
