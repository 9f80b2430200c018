/*
 * Checks the packed runner and its wardrobe models, both as the game code uses them and against
 * the tool that writes them. Each test starts its own engine first; those that need models then
 * open the bundle and spawn copies through RunnerBundle. The game side is the bones, clips,
 * materials and ModelBuffer lookups. The tool side is compared with ContentWriter, RunnerWardrobe
 * and RunnerClips: files byte for byte, meshes value by value, and clips by sampling poses and
 * measuring the angle.
 */
using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

/// <summary>
/// xUnit runs the classes of one collection one after another, so engines started here do not
/// overlap with those of other classes marked the same way.
/// </summary>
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
        // Bind pose i belongs to bone i and the vertex weights index both arrays, so unequal
        // lengths would skin vertices with the wrong bone or none.
        Assert.Equal(mesh.bindposes.Length, body.bones.Length);
        Assert.All(body.bones, b => Assert.True(b!.IsChildOf(runner.transform.Find("Skeleton"))));
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        Assert.NotNull(body.sharedMaterial!.mainTexture);
        Assert.Equal("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", body.sharedMaterial.shader.name);

        var animation = runner.GetComponent<Animation>()!;
        foreach (var clip in new[] { "idle", "run", "jump", "slide", "strike" })
        {
            Assert.NotNull(animation.GetClip(clip));
        }
        // The test starts no clip itself, so a knee that has moved after 0.1 seconds shows that
        // the spawned runner begins to animate on its own.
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
        // The tool writes below the engine's data path, so the committed assets stay untouched and
        // can serve as the other side of the comparison.
        var scratch = Path.Combine(engine.DataPath, "package");

        Tovra.CharacterContent.ContentWriter.Write(scratch);

        var written = Path.Combine(scratch, "Character");
        // Relative paths make the two folders comparable, and ordinal sorting removes the
        // unspecified order in which the file system lists them. Comparing the names first reports
        // missing or extra files here, before the byte comparison opens each path on both sides.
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
        // The index is cast to the enum and its name compared with the slot, which pins the
        // numbering: a reordered PartIndexType fails here. The suffix completes the renderer's
        // name, so Gloves_A holds Gloves_A_1, while Hair_A and Weapon_A are named by the model
        // alone.
        var part = (PartIndexType)index;
        Assert.Equal(slot, part.ToString());
        foreach (var model in new[] { slot + "_A", slot + "_B" })
        {
            var instance = RunnerBundle.Spawn(bundle, model);
            var renderer = instance.transform.Find(model + suffix)!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
            // Each sub-mesh is drawn with the material at the same index, so the two counts have
            // to agree.
            Assert.Equal(renderer.sharedMesh!.subMeshCount, renderer.sharedMaterialCount);
            Assert.All(renderer.sharedMaterials, m => Assert.NotNull(m!.mainTexture));
            Assert.Equal(renderer.sharedMesh.bindposes.Length, renderer.bones.Length);

            // The buffer the prefab carries serves its slot in both top modes and nothing else, as finding the renderers anew would.
            var buffer = instance.GetComponent<ModelBuffer>();
            if (part == PartIndexType.Weapon)
            {
                Assert.Null(buffer);
                continue;
            }
            Assert.IsType(part == PartIndexType.Hair ? typeof(HairModelBuffer) : typeof(EquipModelBuffer), buffer);
            // The renderers are named after the model, which the copy is not ("(Clone)"): search as the model itself.
            instance.name = model;
            // A second buffer of the same type is added to the same instance and filled by
            // searching, to be compared with the one that came with the prefab.
            var found = instance.AddComponent(buffer!.GetType()) as ModelBuffer;
            found!.FindProperty();
            // The range includes Unknow, so lookups outside the slot are covered too: the Top
            // buffer must give its renderer for Top and null for every other value, with either
            // flag.
            for (var other = PartIndexType.Top; other <= PartIndexType.Unknow; other++)
            {
                foreach (var sexy in new[] { false, true })
                {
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
        // A special object is found only when bone and slot both match; these two calls change one
        // of them at a time.
        Assert.Empty(tank.GetSpecialGobjs("Chest", PartIndexType.Gloves));
        Assert.Empty(tank.GetSpecialGobjs("Spine", PartIndexType.Top));
        // Weapons are absent because their prefabs carry no ModelBuffer to ask.
        foreach (var model in new[] { "Top_A", "Gloves_A", "Gloves_B", "Bottom_A", "Bottom_B", "Boots_A", "Boots_B", "Hair_A", "Hair_B" })
        {
            var buffer = RunnerBundle.Spawn(bundle, model).GetComponent<ModelBuffer>()!;
            Assert.All(SomeBones, bone => Assert.Empty(buffer.GetSpecialGobjs(bone, SlotOf(model))));
        }
    }

    /// <summary>
    /// The models come as glTF now: the meshes the package carries are the ones the tool builds, and each clip poses
    /// the bones as its Euler curves did when the engine played them directly (keys flat, values as the clip
    /// documents rounded them).
    /// </summary>
    [Fact]
    public void The_imported_models_are_the_tools_meshes_and_the_clips_pose_the_bones_as_its_curves_do()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        foreach (var model in Tovra.CharacterContent.RunnerWardrobe.All())
        {
            // The model with an empty slot is the body, which is packed inside the Runner prefab;
            // the others are prefabs under their own names. Either way the mesh is then picked by
            // model name, and Single fails if none or several carry it.
            var prefab = RunnerBundle.Spawn(bundle, model.Slot.Length == 0 ? "Runner" : model.Name);
            var mesh = prefab.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Single(r => r.sharedMesh!.name == model.Name).sharedMesh!;
            Assert.Equal(model.Mesh.vertices, mesh.vertices);
            Assert.Equal(model.Mesh.normals, mesh.normals);
            Assert.Equal(model.Mesh.boneWeights, mesh.boneWeights);
            Assert.Equal(model.Mesh.bindposes, mesh.bindposes);
            Assert.Equal(model.Mesh.subMeshCount, mesh.subMeshCount);
            Assert.Equal(model.Mesh.triangles, mesh.triangles);
            // Texture coordinates may differ by up to 1e-6 (1e-12 squared), whereas the other
            // buffers have to match exactly.
            Assert.All(model.Mesh.uv.Zip(mesh.uv), p => Assert.True((p.First - p.Second).sqrMagnitude < 1e-12f));
        }

        var runner = RunnerBundle.Spawn(bundle, "Runner");
        var animation = runner.GetComponent<Animation>()!;
        foreach (var clip in Tovra.CharacterContent.RunnerClips.All())
        {
            animation.Play(clip.Name);
            var state = animation[clip.Name]!;
            // Steps of 0.01 seconds test the poses between the keys as well as near them, where a
            // different interpolation would show.
            for (var t = 0f; t <= clip.Length; t += 0.01f)
            {
                state.time = t;
                // Sample applies the pose for the time just set, so no engine step is needed,
                // which would also move the time on.
                animation.Sample();
                foreach (var bone in clip.Curves.Select(c => c.Bone).Distinct())
                {
                    var transform = runner.transform.Find(Tovra.CharacterContent.RunnerSkeleton.PathOf(bone))!;
                    // Rebuilds the tool's curve for one bone and property and evaluates it at t,
                    // or returns rest when the clip has no such curve. Times and values are
                    // rounded to four decimals like the clip documents, so 0.33333 becomes 0.3333.
                    // The zero tangents ease between keys: a quarter of the way from 0 to 40 gives
                    // 6.25, not 10.
                    float At(string property, float rest) =>
                        clip.Curves.FirstOrDefault(c => c.Bone == bone && c.Property == property) is { } curve
                            ? new AnimationCurve([.. curve.Keys.Select(k => new Keyframe(MathF.Round(k.Time, 4), MathF.Round(k.Value, 4), 0f, 0f))]).Evaluate(t)
                            : rest;
                    var expected = Quaternion.Euler(At("localEulerAngles.x", 0f), At("localEulerAngles.y", 0f), At("localEulerAngles.z", 0f));
                    // The rotations are compared as quaternions because different Euler angles can
                    // describe the same rotation.
                    var angle = Quaternion.Angle(expected, transform.localRotation);
                    Assert.True(angle < 0.5f, $"{clip.Name} at {t:F2} s: {bone} is {angle:F2} degrees off");
                    // A bone without a height curve gets its own present height as the expected
                    // value, so only animated heights are really compared, to three decimals.
                    Assert.Equal(At("localPosition.y", transform.localPosition.y), transform.localPosition.y, 3);
                }
            }
        }
    }

    private static readonly string[] SomeBones = ["Hips", "Spine", "Chest", "Neck", "Head", "Hand_L", "Hand_R", "Foot_L", "Foot_R"];

    /// <summary>
    /// Takes the text before the first underscore, so Gloves_B gives Gloves. A name without an
    /// underscore throws, as does a prefix that is no PartIndexType.
    /// </summary>
    private static PartIndexType SlotOf(string model) => Enum.Parse<PartIndexType>(model[..model.IndexOf('_', StringComparison.Ordinal)]);
}
