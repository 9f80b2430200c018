/*
 * Checks the packed character content: the runner's skeleton, skin and clips, the two models of
 * each equipment slot, and the special object that hangs on one of them. Three tests open the
 * bundle through RunnerBundle and spawn copies into a new engine, while the other runs the content
 * tool again and compares its output with the committed folder. After a change to the tool the
 * committed files must be written anew, or that comparison fails.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

[Collection("Engine")]
public class CharacterContentTests
{
    [Fact]
    public void The_packed_runner_has_a_skeleton_a_skinned_body_and_its_clips()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();

        var runner = RunnerBundle.Spawn(bundle, "Runner");
        var body = runner.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = body.sharedMesh!;
        Assert.True(mesh.vertexCount > 500);
        // Bind poses and bones are matched by index, as are vertices and their weights, so each
        // pair of arrays must have the same length for the skin to follow the skeleton.
        Assert.Equal(mesh.bindposes.Length, body.bones.Length);
        // The bones must lie under the skeleton of this very copy. References that still led to
        // the prefab's bones would leave the body behind when the copy moves.
        Assert.All(body.bones, b => Assert.True(b!.IsChildOf(runner.transform.Find("Skeleton"))));
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        Assert.NotNull(body.sharedMaterial!.mainTexture);
        Assert.Equal("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", body.sharedMaterial.shader.name);

        var animation = runner.GetComponent<Animation>()!;
        foreach (var clip in new[] { "idle", "run", "jump", "slide", "strike" })
        {
            Assert.NotNull(animation.GetClip(clip));
        }
        // The test starts no clip itself, so a knee that has moved after one step shows that an
        // animation plays on its own and reaches the bones through their paths.
        var knee = runner.transform.Find("Skeleton/Hips/UpperLeg_L/LowerLeg_L")!;
        var before = knee.position;
        engine.Step(0.1f);
        Assert.NotEqual(before, knee.position);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void The_committed_assets_are_what_the_content_tool_writes()
    {
        using var engine = TestEngine.Start();
        // The tool writes into the engine's data folder, so the committed assets are only read.
        var scratch = Path.Combine(engine.DataPath, "package");

        Tovra.CharacterContent.ContentWriter.Write(scratch);

        var written = Path.Combine(scratch, "Character");
        // Paths are made relative and sorted by ordinal value because the file system promises no
        // order. A missing or extra file then fails on the list, before contents are compared.
        var expected = Directory.GetFiles(written, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(written, f)).Order(StringComparer.Ordinal).ToArray();
        var committed = Directory.GetFiles(RunnerBundle.Folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(RunnerBundle.Folder, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, committed);
        Assert.All(expected, f => Assert.True(
            File.ReadAllBytes(Path.Combine(written, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(RunnerBundle.Folder, f))),
            f + " differs: run dotnet run --project tools/CharacterContent -- assets/package"));
    }

    [Theory]
    [InlineData("Top", 0, "_0")]
    [InlineData("Gloves", 1, "_1")]
    [InlineData("Bottom", 2, "_2")]
    [InlineData("Boots", 3, "_3")]
    [InlineData("Hair", 4, "")]
    [InlineData("Weapon", 5, "")]
    public void Every_slot_has_two_models_whose_buffers_give_the_renderers_that_name_their_bones(string slot, int index, string suffix)
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        var part = (PartIndexType)index;
        // Ties each slot's name to its number: renumbering the enum would fail here.
        Assert.Equal(slot, part.ToString());
        foreach (var model in new[] { slot + "_A", slot + "_B" })
        {
            var instance = RunnerBundle.Spawn(bundle, model);
            // The renderer's object is named after the model plus the slot's suffix: Top_A holds
            // Top_A_0, while Hair_A holds Hair_A because its suffix is empty.
            var renderer = instance.transform.Find(model + suffix)!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.Equal(renderer.sharedMesh!.subMeshCount, renderer.sharedMaterialCount);
            Assert.All(renderer.sharedMaterials, m => Assert.NotNull(m!.mainTexture));
            Assert.Equal(renderer.sharedMesh.bindposes.Length, renderer.bones.Length);

            // The buffer the prefab carries serves its slot in both top modes and nothing else, as finding the renderers anew would.
            var buffer = instance.GetComponent<ModelBuffer>();
            if (part == PartIndexType.Weapon)
            {
                // Weapons carry no buffer, so the comparison below has nothing to work on for
                // them.
                Assert.Null(buffer);
                continue;
            }
            Assert.IsType(part == PartIndexType.Hair ? typeof(HairModelBuffer) : typeof(EquipModelBuffer), buffer);
            // The renderers are named after the model, which the copy is not ("(Clone)"): search as the model itself.
            instance.name = model;
            // A second buffer of the same runtime type goes on the same object and fills itself by
            // searching. Its answers are the measure for the references stored in the packed one.
            var found = instance.AddComponent(buffer!.GetType()) as ModelBuffer;
            found!.FindProperty();
            for (var other = PartIndexType.Top; other <= PartIndexType.Unknow; other++)
            {
                foreach (var sexy in new[] { false, true })
                {
                    // The expected value is null for every slot but the model's own, and Same
                    // accepts null only against null, so a buffer that answers for a foreign slot
                    // fails.
                    Assert.Same(other == part ? renderer : null, buffer.GetMeshRenderer(other, sexy));
                    Assert.Same(found.GetMeshRenderer(other, sexy), buffer.GetMeshRenderer(other, sexy));
                }
            }
        }
    }

    [Fact]
    public void The_tank_tops_quiver_hangs_on_its_chest_bone_and_no_other_model_has_special_objects()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        var tank = RunnerBundle.Spawn(bundle, "Top_B").GetComponent<ModelBuffer>()!;

        var quiver = Assert.Single(tank.GetSpecialGobjs("Chest", PartIndexType.Top));
        Assert.Equal("Quiver", quiver.SpecialGobj!.name);
        Assert.True(quiver.CanHideSpecialGobj);
        var renderer = quiver.SpecialGobj.GetComponent<MeshRenderer>()!;
        Assert.NotNull(quiver.SpecialGobj.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", renderer.sharedMaterial!.shader.name);
        // Bone and slot must both match: this call changes only the slot and the next only the
        // bone, and either is enough for an empty answer.
        Assert.Empty(tank.GetSpecialGobjs("Chest", PartIndexType.Gloves));
        Assert.Empty(tank.GetSpecialGobjs("Spine", PartIndexType.Top));
        // Top_B is left out because it carries the quiver, and the weapons because they have no
        // buffer to ask.
        foreach (var model in new[] { "Top_A", "Gloves_A", "Gloves_B", "Bottom_A", "Bottom_B", "Boots_A", "Boots_B", "Hair_A", "Hair_B" })
        {
            var buffer = RunnerBundle.Spawn(bundle, model).GetComponent<ModelBuffer>()!;
            Assert.All(SomeBones, bone => Assert.Empty(buffer.GetSpecialGobjs(bone, SlotOf(model))));
        }
    }

    private static readonly string[] SomeBones = ["Hips", "Spine", "Chest", "Neck", "Head", "Hand_L", "Hand_R", "Foot_L", "Foot_R"];

    /// <summary>
    /// Takes the part before the first underscore, so Gloves_A gives Gloves. A name without an
    /// underscore or with an unknown slot throws.
    /// </summary>
    private static PartIndexType SlotOf(string model) => Enum.Parse<PartIndexType>(model[..model.IndexOf('_', StringComparison.Ordinal)]);
}
