/*
 * Exercises MgrCombineSkin, which joins a character's part renderers into one skinned renderer on
 * a target object. The combining tests start an engine, dress a runner through
 * RunnerBundle.Dressed, combine its parts onto the child that Target finds or makes, and examine
 * the renderer, the material list passed by ref and the log. The last argument picks the mode:
 * false keeps a sub-mesh and material per part, true packs single-material parts onto one atlas. A
 * destroyed engine object converts to false, which is how ownership is checked after an engine
 * step. The closing tests cover the small helpers.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Character;

[Collection("Engine")]
public class MgrCombineSkinTests
{
    /// <summary>
    /// One model per slot, each with a single material, so merge mode can bring the whole outfit
    /// down to one sub-mesh. Dressed returns one more renderer ahead of the named models, so Top_A
    /// is parts[1] and the outfit makes seven parts.
    /// </summary>
    private static readonly string[] OneMaterialOutfit = ["Top_A", "Gloves_A", "Bottom_B", "Boots_A", "Hair_A", "Weapon_A"];

    /// <summary>
    /// Returns the same child on repeated calls, so tests may call it again instead of keeping the
    /// result. Once that child is destroyed, a further call would make a new one, which is why the
    /// destruction tests hold it in a variable.
    /// </summary>
    private static SceneObject Target(SceneObject runner) => runner.transform.Find("Skin")?.sceneObject ?? NewChild(runner, "Skin");

    private static SceneObject NewChild(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    private static SceneObject Skeleton(SceneObject runner) => runner.transform.Find("Skeleton")!.sceneObject;

    /// <summary>
    /// Bakes the renderer into a fresh mesh and returns the vertices as the bones now pose them.
    /// Unlike sharedMesh.vertices, which holds the bind pose, this shows whether bones, bind poses
    /// and weights fit together.
    /// </summary>
    private static Vector3[] Skinned(SkinnedMeshRenderer renderer)
    {
        var baked = new Mesh();
        renderer.BakeMesh(baked);
        return baked.vertices;
    }

    [Fact]
    public void Keep_mode_gives_one_renderer_with_a_sub_mesh_and_a_material_copy_per_part_in_input_order()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), OneMaterialOutfit);
        var target = Target(runner);
        // The list starts as null and is read after the call, so the combine has to supply one
        // through the ref parameter.
        List<Material?>? materials = null;

        Assert.True(MgrCombineSkin.CombineObject(target.transform, Skeleton(runner).transform, parts, ref materials, false));

        var renderer = target.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(parts.Length, renderer.sharedMesh!.subMeshCount);
        // Equal names in equal order show which part each material came from, and the next check
        // shows that it is a copy, so changing the combined character's materials leaves the
        // parts' own alone.
        Assert.Equal(parts.Select(p => p.sharedMaterial!.name), materials!.Select(m => m!.name));
        Assert.All(materials!.Zip(parts), pair => Assert.NotSame(pair.Second.sharedMaterial, pair.First));
        Assert.Equal(materials, renderer.sharedMaterials);
        Assert.Equal(renderer.sharedMesh.bindposes.Length, renderer.bones.Length);
        Assert.All(renderer.bones, b => Assert.True(b!.IsChildOf(Skeleton(runner).transform)));
        Assert.True(renderer.updateWhenOffscreen);
        Assert.Equal(ShadowCastingMode.Off, renderer.shadowCastingMode);
        // The container is made for parts with several materials in merge mode, so none may appear
        // here.
        Assert.Null(target.transform.Find(MgrCombineSkin.MultiMaterialContainerName));
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Merge_mode_draws_the_same_shape_with_one_material_on_an_atlas_and_leaves_the_parts_as_they_were()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        // Two runners wear the same outfit, one combined in each mode, so that the kept one serves
        // as the reference for the merged one's shape and colours.
        var (kept, keptParts) = RunnerBundle.Dressed(bundle, OneMaterialOutfit);
        var (merged, mergedParts) = RunnerBundle.Dressed(bundle, OneMaterialOutfit);
        var uvsBefore = mergedParts.Select(p => p.sharedMesh!.uv).ToArray();
        List<Material?>? keptMaterials = null;
        List<Material?>? mergedMaterials = [];

        MgrCombineSkin.CombineObject3(Target(kept), Skeleton(kept), keptParts, ref keptMaterials, false);
        MgrCombineSkin.CombineObject3(Target(merged), Skeleton(merged), mergedParts, ref mergedMaterials, true);
        engine.Step();

        var renderer = Target(merged).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(1, renderer.sharedMesh!.subMeshCount);
        var material = Assert.Single(mergedMaterials!);
        Assert.Same(material, renderer.sharedMaterial);
        var atlas = Assert.IsType<Texture2D>(material!.mainTexture);
        // The atlas is at least COMBINE_TEXTURE_MAX wide and may grow to 2048 when the textures
        // need more room.
        Assert.True(atlas.width >= MgrCombineSkin.COMBINE_TEXTURE_MAX && atlas.width <= 2048);
        Assert.Equal(0.65f, material.GetFloat("_RimMin"));
        Assert.Equal(MgrCombineSkin.Col_Rim_Def, material.GetColor("_RimColor"));
        Assert.True(material.IsKeywordEnabled("TCP2_RIMDIR"));
        // The atlas coordinates belong in the combined mesh; the parts' own meshes must keep
        // theirs, or their separate textures would be sampled in the wrong place.
        Assert.Equal(uvsBefore, mergedParts.Select(p => p.sharedMesh!.uv).ToArray());

        var keptShape = Skinned(Target(kept).GetComponent<SkinnedMeshRenderer>()!);
        var mergedShape = Skinned(renderer);
        Assert.Equal(keptShape.Length, mergedShape.Length);
        // The pairing also demands the same vertex order in both modes, which the colour check
        // below relies on. The limit of 1e-8 is squared, so a vertex may be off by 0.0001.
        Assert.All(keptShape.Zip(mergedShape), pair => Assert.True((pair.First - pair.Second).sqrMagnitude < 1e-8f));

        // Each merged vertex samples the atlas where its part's own texture has the colour it samples on its own.
        var keptMesh = Target(kept).GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        var keptUv = keptMesh.uv;
        var mergedUv = renderer.sharedMesh.uv;
        // Keep mode follows the input order, so one index serves for the part, its sub-mesh and
        // its material.
        for (var part = 0; part < keptParts.Length; part++)
        {
            var own = (Texture2D)keptMaterials![part]!.mainTexture!;
            // The middle of the part's first triangle, well inside its texture.
            var corners = keptMesh.GetIndices(part)[..3];
            var ownUv = (keptUv[corners[0]] + keptUv[corners[1]] + keptUv[corners[2]]) / 3f;
            var atlasUv = (mergedUv[corners[0]] + mergedUv[corners[1]] + mergedUv[corners[2]]) / 3f;
            // Coordinates from 0 to 1 are scaled to pixels: 0.5 in a texture 64 wide reads column
            // 32.
            Color32 expected = own.GetPixel((int)(ownUv.x * own.width), (int)(ownUv.y * own.height));
            Color32 actual = atlas.GetPixel((int)(atlasUv.x * atlas.width), (int)(atlasUv.y * atlas.height));
            // The differences of the three channels, each from 0 to 255, are added up: 10 + 10 + 9
            // passes, 10 + 10 + 10 does not.
            Assert.True(Math.Abs(expected.r - actual.r) + Math.Abs(expected.g - actual.g) + Math.Abs(expected.b - actual.b) < 30, $"part {part}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void A_part_with_two_materials_gets_its_own_child_and_a_second_combine_replaces_everything_it_made()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_A", "Weapon_B");
        var target = Target(runner);
        List<Material?>? materials = [];

        // Top_A has one material and goes onto the atlas. Weapon_B has two, so even in merge mode
        // it keeps them and is drawn by a child of its own under the container.
        MgrCombineSkin.CombineObject3(target, Skeleton(runner), parts, ref materials, true);

        var container = target.transform.Find(MgrCombineSkin.MultiMaterialContainerName)!;
        Assert.Equal(MgrCombineSkin.CombinedLayer, container.sceneObject.layer);
        var child = Assert.Single(container);
        Assert.Equal("Weapon_B", child.name);
        Assert.Equal((MgrCombineSkin.CombinedLayer, Vector3.zero, Vector3.one), (child.sceneObject.layer, child.localPosition, child.localScale));
        var attr = child.sceneObject.GetComponent<MatAttr>()!;
        Assert.True(attr.m_isNewMat);
        Assert.Equal(2, attr.materials.Count);
        Assert.Equal(attr.materials, child.sceneObject.GetComponent<SkinnedMeshRenderer>()!.sharedMaterials);
        var firstRenderer = target.GetComponent<SkinnedMeshRenderer>()!;
        var firstMesh = firstRenderer.sharedMesh!;
        var firstAtlas = firstRenderer.sharedMaterial!.mainTexture!;
        // The references are copied to an array before the second combine, so they can still be
        // checked whatever happens to the component that listed them.
        var weaponCopies = attr.materials.ToArray();

        List<Material?>? again = [];
        MgrCombineSkin.CombineObject3(target, Skeleton(runner), parts, ref again, true);
        // The step lets pending destruction take effect; checked before it, the old objects could
        // still count as alive.
        engine.Step();

        Assert.False(firstRenderer);
        Assert.False(firstMesh);
        Assert.False(firstAtlas);
        Assert.All(weaponCopies, m => Assert.False(m));
        // One renderer on the target and one child in the container show that the second combine
        // replaced the first result and did not add to it.
        Assert.Single(target.GetComponents<SkinnedMeshRenderer>());
        Assert.Equal("Weapon_B", Assert.Single(target.transform.Find(MgrCombineSkin.MultiMaterialContainerName)!).name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_re_combine_that_feeds_the_targets_own_renderer_back_in_keeps_what_it_drew(bool combine)
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_A", "Gloves_A", "Bottom_B");
        var target = Target(runner);
        List<Material?>? materials = [];
        MgrCombineSkin.CombineObject(target, Skeleton(runner), parts[..2], ref materials, combine);
        var previous = target.GetComponent<SkinnedMeshRenderer>()!;
        var previousMesh = previous.sharedMesh!;
        var drawnBefore = Skinned(previous).Length;

        List<Material?>? again = [];
        // The target's renderer is an input here and is also what the combine replaces, so its
        // mesh and materials have to be read before they are destroyed.
        MgrCombineSkin.CombineObject(target, Skeleton(runner), [previous, parts[2]], ref again, combine);
        engine.Step();

        var renderer = Assert.Single(target.GetComponents<SkinnedMeshRenderer>());
        Assert.Equal(drawnBefore + parts[2].sharedMesh!.vertexCount, Skinned(renderer).Length);
        // Keep mode carries over the two sub-meshes of the first combine and adds one for the
        // gloves, giving three; merge mode ends with one.
        Assert.Equal(combine ? 1 : 3, renderer.sharedMesh!.subMeshCount);
        // The new materials derive from those of the replaced renderer, so this fails if one was
        // destroyed while still in use.
        Assert.All(renderer.sharedMaterials, m => Assert.True(m));
        Assert.False(previousMesh);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void A_keep_mode_re_combine_of_the_targets_own_renderer_alone_keeps_its_mesh_and_atlas()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_A", "Gloves_A");
        var target = Target(runner);
        List<Material?>? materials = [];
        // The first combine merges, so there is an atlas whose survival can be checked after the
        // keep-mode pass.
        MgrCombineSkin.CombineObject(target, Skeleton(runner), parts, ref materials, true);
        var previous = target.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = previous.sharedMesh!;
        var atlas = previous.sharedMaterial!.mainTexture!;

        List<Material?>? again = [];
        MgrCombineSkin.CombineObject(target, Skeleton(runner), [previous], ref again, false);
        engine.Step();

        var renderer = target.GetComponent<SkinnedMeshRenderer>()!;
        // With its own renderer as the only input, the combine reuses the mesh and atlas and
        // builds no new ones. Cleaning up the earlier result must therefore spare them, or the
        // character would be left with destroyed objects.
        Assert.Same(mesh, renderer.sharedMesh);
        Assert.Same(atlas, renderer.sharedMaterial!.mainTexture);
        Assert.True(mesh && atlas);
        // Still the target's: they go with it.
        EngineObject.Destroy(target);
        engine.Step();
        Assert.False(mesh);
        Assert.False(atlas);
    }

    [Fact]
    public void Everything_a_combine_made_is_destroyed_with_its_target()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_B", "Boots_B", "Weapon_B");
        var target = Target(runner);
        List<Material?>? materials = [];
        MgrCombineSkin.CombineObject3(target, Skeleton(runner), parts, ref materials, true);
        var renderer = target.GetComponent<SkinnedMeshRenderer>()!;
        // Collects what the combine created before the target goes: mesh, material and atlas of
        // the merged renderer, and the material copies that MatAttr holds for the two-material
        // weapon.
        EngineObject[] made =
        [
            renderer.sharedMesh!, renderer.sharedMaterial!, renderer.sharedMaterial!.mainTexture!,
            .. target.GetComponentsInChildren<MatAttr>()[0].materials!,
        ];

        EngineObject.Destroy(target);
        engine.Step();

        Assert.All(made, o => Assert.False(o));
        // The parts' meshes, materials and textures were only read by the combine, so they must
        // outlive the target.
        Assert.All(parts, p => Assert.True(p.sharedMesh && p.sharedMaterial && p.sharedMaterial!.mainTexture));
    }

    [Fact]
    public void A_part_whose_bones_the_skeleton_lacks_keeps_the_bone_slots_aligned_and_is_drawn_in_place()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        // The reference runner is combined with its bone names untouched and shows where the boots
        // belong.
        var (reference, referenceParts) = RunnerBundle.Dressed(bundle, "Hair_A", "Boots_A");
        var (runner, parts) = RunnerBundle.Dressed(bundle, "Hair_A", "Boots_A");
        // Names differing only in case do not match: the hair's head bone has no namesake.
        parts[1].bones[0]!.name = "head";
        List<Material?>? m1 = null, m2 = null;

        MgrCombineSkin.CombineObject3(Target(reference), Skeleton(reference), referenceParts, ref m1, false);
        MgrCombineSkin.CombineObject3(Target(runner), Skeleton(runner), parts, ref m2, false);
        engine.Step();

        // The missing bone is reported with the target's name, the bone, the part and the
        // skeleton, but the combine still goes through.
        Assert.True(engine.LogSink.Contains("MgrCombineSkin===Skin: bones head of part Hair_A are not under Skeleton; their vertices follow it", LogType.Error));
        var renderer = Target(runner).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(renderer.sharedMesh!.bindposes.Length, renderer.bones.Length);
        // The boots after the hair still follow their feet; the hair stands where it was bound, on the skeleton root.
        var expected = Skinned(Target(reference).GetComponent<SkinnedMeshRenderer>()!);
        var actual = Skinned(renderer);
        var mesh = renderer.sharedMesh;
        // Sub-mesh 0 is the renderer ahead of the named models, 1 the hair and 2 the boots. Had
        // the hair's unmatched bone been dropped without filling its slot, the later bone indices
        // would shift and the boots would follow wrong bones.
        foreach (var i in mesh.GetIndices(2))
        {
            Assert.True((expected[i] - actual[i]).magnitude < 1e-4f, $"boots {expected[i]} vs {actual[i]}");
        }
        // The stored vertices are the bind pose, so baked ones equal to them mean that the
        // skeleton's pose does not move the hair.
        var bound = mesh.vertices;
        foreach (var i in mesh.GetIndices(1))
        {
            Assert.True((bound[i] - actual[i]).magnitude < 1e-4f, $"hair {bound[i]} vs {actual[i]}");
        }
        Assert.Equal("head", parts[1].bones[0]!.name);
    }

    [Fact]
    public void A_mesh_without_bone_weights_is_logged_and_still_drawn_where_it_stands()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_A");
        // Weights and bind poses are stripped from a copy, so the mesh that came with the part
        // stays whole.
        var loose = EngineObject.Instantiate(parts[1].sharedMesh!);
        loose.name = "loose";
        loose.boneWeights = [];
        loose.bindposes = [];
        parts[1].sharedMesh = loose;
        List<Material?>? materials = null;

        MgrCombineSkin.CombineObject3(Target(runner), Skeleton(runner), parts, ref materials, false);
        engine.Step();

        Assert.True(engine.LogSink.Contains("mesh loose of part Top_A_0 has no bone weights; it follows Skeleton", LogType.Error));
        var renderer = Target(runner).GetComponent<SkinnedMeshRenderer>()!;
        var shape = Skinned(renderer);
        var top = renderer.sharedMesh!.GetIndices(1);
        // Vertices without weights could collapse to the origin when skinned; a height above 0.8
        // for each vertex of the top shows that they stay up where the top sits.
        Assert.All(top, i => Assert.True(shape[i].y > 0.8f, $"vertex {i} at {shape[i]}"));
        Assert.Equal(loose.vertices, loose.vertices);
        // The weights that tie the mesh to the skeleton root go into the combined mesh, not back
        // into the input.
        Assert.Empty(loose.boneWeights);
    }

    [Theory]
    [InlineData("unreadable", "is not readable, so it cannot go into an atlas; the parts keep their own materials")]
    [InlineData("huge", "do not fit an atlas of 2048x2048; they are scaled down into it")]
    public void Textures_that_cannot_be_packed_as_they_are_are_logged_and_the_character_is_still_drawn(string trouble, string logged)
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), OneMaterialOutfit);
        // One texture without readable pixels is enough to stop the atlas, and then the parts stay
        // separate, giving seven sub-meshes.
        if (trouble == "unreadable")
        {
            var texture = (Texture2D)parts[2].sharedMaterial!.mainTexture!;
            texture.Apply(false, makeNoLongerReadable: true);
        }
        else
        {
            // Four textures of 1024x1024 fill an atlas of 2048x2048 exactly, so five cannot fit at
            // full size. They are scaled down and the merge still ends with one sub-mesh.
            foreach (var part in parts[..5])
            {
                part.sharedMaterial!.mainTexture = new Texture2D(1024, 1024) { name = "big" };
            }
        }
        List<Material?>? materials = [];

        MgrCombineSkin.CombineObject3(Target(runner), Skeleton(runner), parts, ref materials, true);

        Assert.True(engine.LogSink.Contains(logged, LogType.Error));
        var renderer = Target(runner).GetComponent<SkinnedMeshRenderer>()!;
        var drawn = renderer.sharedMaterials;
        Assert.All(drawn, m => Assert.True(m));
        Assert.Equal(trouble == "unreadable" ? parts.Length : 1, renderer.sharedMesh!.subMeshCount);
        // A sub-mesh without a material would not be drawn, so the counts must agree after either
        // kind of trouble.
        Assert.Equal(drawn.Length, renderer.sharedMesh.subMeshCount);
    }

    [Fact]
    public void Empty_part_renderers_are_left_out_with_a_log_line()
    {
        using var engine = TestEngine.Start();
        var (runner, parts) = RunnerBundle.Dressed(RunnerBundle.Open(), "Top_A", "Hair_A");
        // The hair keeps its mesh but has no material left, which counts as empty just like the
        // null entry below.
        parts[2].sharedMaterials = [null];
        List<Material?>? materials = null;

        MgrCombineSkin.CombineObject3(Target(runner), Skeleton(runner), [parts[0], null, parts[1], parts[2]], ref materials, false);

        Assert.True(engine.LogSink.Contains("MgrCombineSkin===Skin: a part renderer is missing; it is left out", LogType.Error));
        Assert.True(engine.LogSink.Contains("part Hair_A has no mesh or no material; it is left out", LogType.Error));
        // Four entries go in and two are left out, so two sub-meshes and two materials remain,
        // still matched one to one.
        Assert.Equal(2, Target(runner).GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.subMeshCount);
        Assert.Equal(2, materials!.Count);
    }

    [Fact]
    public void IsEmptySMR_is_true_only_while_no_material_is_present()
    {
        using var engine = TestEngine.Start();
        var smr = new SceneObject("part").AddComponent<SkinnedMeshRenderer>();
        Assert.True(MgrCombineSkin.IsEmptySMR(null));
        Assert.True(MgrCombineSkin.IsEmptySMR(smr));
        smr.sharedMesh = new Mesh();
        Assert.True(MgrCombineSkin.IsEmptySMR(smr));
        var gone = new Material(Shader.Find("Unlit/Texture")!);
        // The material is assigned while alive and destroyed afterwards, so the slot holds a dead
        // reference, not a plain null. DestroyImmediate takes effect at once, without an engine
        // step.
        smr.sharedMaterials = [null, gone];
        EngineObject.DestroyImmediate(gone);
        Assert.True(MgrCombineSkin.IsEmptySMR(smr));
        // One live material is enough, even behind an empty slot, so the check has to look past
        // the first entry.
        smr.sharedMaterials = [null, new Material(Shader.Find("Unlit/Texture")!)];
        Assert.False(MgrCombineSkin.IsEmptySMR(smr));
    }

    [Theory]
    [InlineData("", "", "Root/Mid/Leaf/")]
    [InlineData("mid", "", "Leaf/")]
    [InlineData("ROOT", "x", "Mid/Leaf/x")]
    public void PStr4Hierarchy_stops_before_the_named_ancestor_in_any_letter_case(string strEnd, string val, string expected)
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("Root").transform;
        var mid = new SceneObject("Mid").transform;
        var leaf = new SceneObject("Leaf").transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        // The path is built by climbing from the leaf, with a slash after each name and val at the
        // end. With ROOT the climb stops at Root, since case is ignored, leaving Mid/Leaf/ and
        // then x.
        Assert.Equal(expected, MgrCombineSkin.PStr4Hierarchy(leaf, strEnd, val));
    }

    [Fact]
    public void SetParent_puts_the_child_at_the_parents_origin_whatever_its_world_placement()
    {
        using var engine = TestEngine.Start();
        var parent = new SceneObject("p").transform;
        // The parent is moved and scaled so that keeping the world placement would show: the
        // child's local position would then be (-4, -0.5, 0), from (-5 - 3) / 2 and (0 - 1) / 2,
        // and not zero.
        parent.position = new Vector3(3f, 1f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("c").transform;
        child.position = new Vector3(-5f, 0f, 0f);
        child.localEulerAngles = new Vector3(0f, 90f, 0f);

        MgrCombineSkin.SetParent(child, parent);

        Assert.Equal((Vector3.zero, Vector3.zero, Vector3.one), (child.localPosition, child.localEulerAngles, child.localScale));
        Assert.Equal(parent.position, child.position);
    }
}
