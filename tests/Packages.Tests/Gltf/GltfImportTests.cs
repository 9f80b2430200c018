/*
 * Tests the path of a glTF model from the asset folder to objects in a running engine. A test
 * writes a model, and sometimes a JSON side file named after it, into a temporary Models folder,
 * packs that folder, loads the bundle and compares the spawned prefab with what was written. Pack
 * builds just the one bundle in memory, while PackBuilder.Build with Options runs the whole build
 * and is used where output files or their absence matter. Models come from GltfWriter, from
 * HandWrittenGltf where the raw JSON must be altered, or from SharpGLTF. Import warnings gather in
 * one list; mistakes surface as PackException.
 */
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Pack.Gltf;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;
using Num = System.Numerics;

namespace Tovra.Packages.Tests.Gltf;

/// <summary>glTF models in an asset folder, imported by the package build into engine assets.</summary>
[Collection("Engine")]
public sealed class GltfImportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder, engine and warnings start
    /// fresh every time.
    /// </summary>
    private readonly TempDir dir = new();
    /// <summary>
    /// Runs while a test builds meshes and spawns prefabs; only the clip tests step it, since a
    /// pose changes with engine time.
    /// </summary>
    private readonly TestEngine engine = TestEngine.Start();
    /// <summary>
    /// Filled by the packer's warning callback. Tests of clean models assert that it stays empty,
    /// so a new warning in the importer shows up there.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose()
    {
        // Stopped before the folder is deleted, the reverse of the order in which they were
        // created.
        engine.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The folder's name is part of the results: assets are found under "Assets/Models/", and
    /// errors of a full build start with "Models/".
    /// </summary>
    private string Models => dir.Combine("assets", "Models");

    private void Put(string file, string text)
    {
        Directory.CreateDirectory(Models);
        File.WriteAllText(Path.Combine(Models, file), text);
    }

    /// <summary>
    /// Unlike the text overload, this creates the file's own parent folder, so a name such as
    /// "Textures/red paint.png" works.
    /// </summary>
    private void Put(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Models, file))!);
        File.WriteAllBytes(Path.Combine(Models, file), bytes);
    }

    /// <summary>The Models folder packed as the build packs it, opened.</summary>
    private AssetBundle Pack() =>
        AssetBundle.LoadFromStream(new MemoryStream(PackBuilder.BundleOf(Models, "Models", warnings.Add)))!;

    /// <summary>
    /// Returns an instance of the prefab's root; the model's nodes hang below it under their own
    /// names. A prefab that was not packed is reported by name instead of failing later on a null.
    /// </summary>
    private static SceneObject Spawn(AssetBundle bundle, string prefab) =>
        EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("Assets/Models/" + prefab + ".prefab") ?? throw new InvalidDataException("no prefab " + prefab));

    /// <summary>
    /// Prepares what a full build needs beside the models: a signing key and a logic assembly. The
    /// output folder is only named here, not created, which the tests that expect no output depend
    /// on.
    /// </summary>
    private BuildOptions Options()
    {
        var key = dir.Combine("keys", "k.pem");
        // The key stands for both files, so a second call in the same test reuses them.
        if (!File.Exists(key))
        {
            KeyGenerator.Generate(key, null);
            GameLogicImage.Write(dir.Combine("logic.dll"));
        }
        return new BuildOptions
        {
            AssetsDirectory = dir.Combine("assets"),
            LogicAssemblyPath = dir.Combine("logic.dll"),
            OutputDirectory = dir.Combine("out"),
            PrivateKeyPath = key,
            PackageVersion = "v1",
        };
    }

    [Fact]
    public void A_hand_written_triangle_with_a_base_colour_packs_into_a_prefab_mesh_and_material()
    {
        Put("sign.gltf", HandWrittenGltf.Triangle().Json());

        var build = PackBuilder.Build(Options(), warning: warnings.Add);

        var entry = build.Manifest.FindBundleOfAsset("Assets/Models/sign.prefab")!;
        // Materials and meshes become assets of their own in a folder named after the model. In
        // ordinal order '.' comes before '/', so the prefab is first.
        Assert.Equal(["Assets/Models/sign.prefab", "Assets/Models/sign/Red.mat", "Assets/Models/sign/Triangle.mesh"], entry.Assets.Order(StringComparer.Ordinal));
        // Reads the bundle back from the written file by its manifest entry and hands the recorded
        // checksum to the loader, so the written file is tested along with the import.
        using var content = BundleCompression.OpenContent(entry, File.OpenRead(Path.Combine(build.OutputDirectory, entry.FileName)));
        var bundle = AssetBundle.LoadFromStream(content, entry.ContentCrc)!;
        var sign = Spawn(bundle, "sign").transform.Find("Sign")!;
        // glTF's +X is the engine's -X; up and front stay.
        Assert.Equal(new Engine.Vector3(-2f, 0f, 0f), sign.localPosition);
        var mesh = sign.sceneObject.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal([new Engine.Vector3(0f, 0f, 0f), new Engine.Vector3(-1f, 0f, 0f), new Engine.Vector3(0f, 1f, 0f)], mesh.vertices);
        // No normals in the file: flat ones, and the triangle still faces +Z by the engine's winding.
        Assert.All(mesh.normals, n => Assert.Equal(Engine.Vector3.forward, n));
        // Mirroring X reverses a triangle's winding, so the importer has to reorder the indices
        // too. With corners (0,0,0), (-1,0,0), (0,1,0), the order 0, 1, 2 gives a cross product of
        // -Z and 0, 2, 1 gives +Z, which is what is asked for.
        var t = mesh.GetTriangles(0);
        var v = mesh.vertices;
        Assert.True(Engine.Vector3.Dot(Engine.Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]), Engine.Vector3.forward) > 0f);
        var material = sign.sceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Standard", material.shader.name);
        Assert.Equal(Engine.Color.red, material.color);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Two_primitives_with_two_materials_are_two_sub_meshes_with_their_materials_in_order()
    {
        var writer = new GltfWriter();
        // The materials are listed in sub-mesh order. Glass is double-sided, which must arrive as
        // a _Cull of 0.
        var materials = new[] { writer.AddMaterial("Paint", Engine.Color.blue), writer.AddMaterial("Glass", new Engine.Color(1f, 1f, 1f, 0.5f), doubleSided: true) };
        writer.AddNode("Crate", null, Engine.Vector3.zero).Mesh = writer.AddMesh(TwoQuads(), materials);
        Put("crate.glb", writer.ToGlb());

        var crate = Spawn(Pack(), "crate").transform.Find("Crate")!.sceneObject;

        var mesh = crate.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(2, mesh.subMeshCount);
        var renderer = crate.GetComponent<MeshRenderer>()!;
        Assert.Equal(["Paint", "Glass"], renderer.sharedMaterials.Select(m => m!.name));
        Assert.Equal(Engine.Color.blue, renderer.sharedMaterials[0]!.color);
        Assert.Equal(0f, renderer.sharedMaterials[1]!.GetFloat("_Cull"));
        // Two triangles, six indices; this shows that the second quad was not merged into the
        // first sub-mesh.
        Assert.Equal(TwoQuads().GetIndices(1).Length, mesh.GetIndices(1).Length);
    }

    [Fact]
    public void A_skinned_mesh_gets_its_bones_bind_poses_and_a_clip_that_moves_them()
    {
        var writer = new GltfWriter();
        var skeleton = writer.AddNode("Skeleton", null, Engine.Vector3.zero);
        // Hips stands at (0, 1, 0) and Arm, relative to it, at (0.5, 1.5, 0) in the model.
        var hips = writer.AddNode("Hips", skeleton, new Engine.Vector3(0f, 1f, 0f));
        var arm = writer.AddNode("Arm", hips, new Engine.Vector3(0.5f, 0.5f, 0f));
        var mesh = TwoQuads();
        // Vertices alternate between the two bones at full weight, so a swapped joint order would
        // change the weights compared below.
        mesh.boneWeights = [.. mesh.vertices.Select((p, i) => new BoneWeight { boneIndex0 = i % 2, weight0 = 1f })];
        // Each bind pose is the inverse of its bone's rest position in the model: minus (0, 1, 0)
        // for Hips and minus (0.5, 1.5, 0) for Arm.
        mesh.bindposes = [Engine.Matrix4x4.Translate(new Engine.Vector3(0f, -1f, 0f)), Engine.Matrix4x4.Translate(new Engine.Vector3(-0.5f, -1.5f, 0f))];
        var body = writer.AddNode("Body", null, Engine.Vector3.zero);
        body.Mesh = writer.AddMesh(mesh, [writer.AddMaterial("Skin", Engine.Color.white), writer.AddMaterial("Skin2", Engine.Color.white)]);
        body.Skin = writer.AddSkin("Rig", [hips, arm], mesh.bindposes);
        var raised = Engine.Quaternion.Euler(0f, 0f, 90f);
        // A track is a node, its position keys and its rotation keys; null leaves the positions
        // unanimated.
        writer.AddClip("wave", [(arm, null, [(0f, Engine.Quaternion.identity), (1f, raised)])]);
        Put("doll.glb", writer.ToGlb());
        // The side file carries the model's full file name plus ".json".
        Put("doll.glb.json", """{"clips": {"wrapMode": "Loop"}}""");

        var doll = Spawn(Pack(), "doll");

        var renderer = doll.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["Hips", "Arm"], renderer.bones.Select(b => b!.name));
        // AddSkin is given no root, so the importer has to choose one: Hips, the joint above Arm.
        Assert.Same(doll.transform.Find("Skeleton/Hips"), renderer.rootBone);
        for (var b = 0; b < 2; b++)
        {
            // Compared with a tolerance, since the matrices have been through a conversion on the
            // way out and back.
            AssertClose(mesh.bindposes[b], renderer.sharedMesh!.bindposes[b]);
        }
        Assert.Equal(mesh.boneWeights, renderer.sharedMesh!.boneWeights);
        var clip = doll.GetComponent<Engine.Animation>()!.GetClip("wave")!;
        Assert.Equal(WrapMode.Loop, clip.wrapMode);
        var armTransform = doll.transform.Find("Skeleton/Hips/Arm")!;
        // Nothing here starts the clip, so this also shows that the imported animation plays by
        // itself. Half of the one-second turn should leave the arm at about 45 degrees.
        engine.Step(0.5f);
        // Long linear turns get keys in between, so the engine's per-component blend follows the slerp.
        var halfway = Engine.Quaternion.Slerp(Engine.Quaternion.identity, raised, 0.5f);
        Assert.True(Engine.Quaternion.Angle(halfway, armTransform.localRotation) < 0.5f, armTransform.localRotation.eulerAngles.ToString());
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void More_than_four_bone_weights_keep_the_four_largest_renormalised_with_one_line_saying_so()
    {
        var gltf = HandWrittenGltf.Triangle();
        // The triangle has no skin of its own, so the test adds joints, weights, a skin and bones
        // to its JSON.
        var primitive = (JsonObject)gltf.Meshes[0]!["primitives"]![0]!;
        var attributes = (JsonObject)primitive["attributes"]!;
        // glTF holds four influences per set, so a fifth needs JOINTS_1 and WEIGHTS_1. Component
        // type 5123 is the unsigned short that the array holds.
        attributes["JOINTS_0"] = gltf.Accessor(new ushort[] { 0, 1, 2, 3, 0, 0, 0, 0, 0, 0, 0, 0 }, "VEC4", componentType: 5123);
        // The first vertex has 0.4, 0.3, 0.15 and 0.1 here and 0.05 in the second set. The other
        // two hang on one bone, so just one vertex exceeds the limit.
        attributes["WEIGHTS_0"] = gltf.Accessor(new[] { 0.4f, 0.3f, 0.15f, 0.1f, 1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f }, "VEC4");
        attributes["JOINTS_1"] = gltf.Accessor(new ushort[] { 4, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "VEC4", componentType: 5123);
        attributes["WEIGHTS_1"] = gltf.Accessor(new[] { 0.05f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, "VEC4");
        // Five identity matrices, one per joint; they read the same by row or by column, so the
        // order does not matter.
        var identity = Enumerable.Range(0, 5).SelectMany(_ => new[] { 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 1f }).ToArray();
        // Joints refer to nodes by index. Node 0 carries the mesh, and the five bones appended
        // below become nodes 1 to 5, so their number and order must match this list.
        gltf.Root["skins"] = new JsonArray(new JsonObject { ["joints"] = new JsonArray(1, 2, 3, 4, 5), ["inverseBindMatrices"] = gltf.Accessor(identity, "MAT4") });
        gltf.Nodes[0]!["skin"] = 0;
        gltf.Nodes[0]!["children"] = new JsonArray(1, 2, 3, 4, 5);
        for (var j = 0; j < 5; j++)
        {
            gltf.Nodes.Add(new JsonObject { ["name"] = "Bone" + j });
        }
        Put("five.gltf", gltf.Json());

        var renderer = Spawn(Pack(), "five").GetComponentInChildren<SkinnedMeshRenderer>()!;

        var weight = renderer.sharedMesh!.boneWeights[0];
        Assert.Equal([0, 1, 2, 3], new[] { weight.boneIndex0, weight.boneIndex1, weight.boneIndex2, weight.boneIndex3 });
        // Dropping 0.05 leaves a sum of 0.95, so each kept weight is divided by that: 0.4 becomes
        // about 0.421.
        Assert.Equal(0.4f / 0.95f, weight.weight0, 5);
        Assert.Equal(1f, weight.weight0 + weight.weight1 + weight.weight2 + weight.weight3, 5);
        var line = Assert.Single(warnings);
        Assert.Contains("five.gltf", line, StringComparison.Ordinal);
        Assert.Contains("5 bone weights on 1 vertices; kept the 4 largest", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_texture_beside_a_gltf_is_used_where_it_lies_and_the_buffer_file_is_not_packed()
    {
        var gltf = HandWrittenGltf.Triangle();
        var attributes = (JsonObject)gltf.Meshes[0]!["primitives"]![0]!["attributes"]!;
        // The third vertex has a V of 0.25, the one value here that tells a flipped image axis
        // from an unflipped one: it must arrive as 0.75.
        attributes["TEXCOORD_0"] = gltf.Accessor(new[] { 0f, 0f, 1f, 0f, 0f, 0.25f }, "VEC2");
        // A URI in glTF is percent-encoded, so "%20" has to find the file whose name contains a
        // space.
        gltf.Root["images"] = new JsonArray(new JsonObject { ["uri"] = "Textures/red%20paint.png" });
        gltf.Root["textures"] = new JsonArray(new JsonObject { ["source"] = 0 });
        gltf.Materials[0]!["pbrMetallicRoughness"]!["baseColorTexture"] = new JsonObject
        {
            ["index"] = 0,
            ["extensions"] = new JsonObject { ["KHR_texture_transform"] = new JsonObject { ["scale"] = new JsonArray(2, 0.5), ["offset"] = new JsonArray(0.25, 0.1) } },
        };
        // Uses the same image as a normal map, which makes the importer supply tangents although
        // the file has none.
        gltf.Materials[0]!["normalTexture"] = new JsonObject { ["index"] = 0 };
        gltf.Materials[0]!["alphaMode"] = "MASK";
        gltf.Materials[0]!["alphaCutoff"] = 0.3;
        gltf.Materials[0]!["emissiveFactor"] = new JsonArray(0, 0.5, 0);
        gltf.Root["extensionsUsed"] = new JsonArray("KHR_texture_transform");
        // Naming a buffer file makes the JSON refer to it instead of carrying the bytes, so the
        // next line must put those bytes beside it.
        Put("sign.gltf", gltf.Json("sign.bin"));
        Put("sign.bin", gltf.BufferBytes);
        Put("Textures/red paint.png", RedPng());

        var bundle = Pack();

        Assert.DoesNotContain("Assets/Models/sign.bin", bundle.GetAllAssetNames());
        var sign = Spawn(bundle, "sign").transform.Find("Sign")!.sceneObject;
        // The same object, not an equal one: the material refers to the texture already packed
        // from the folder, and no second copy is made.
        Assert.Same(bundle.LoadAsset<Texture2D>("Assets/Models/Textures/red paint.png"), sign.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
        // glTF's V runs down the image, the engine's up it; the texture transform's offset turns with it.
        var mesh = sign.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(new Engine.Vector2(0f, 0.75f), mesh.uv[2]);
        var material = sign.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(new Engine.Vector2(2f, 0.5f), material.GetTextureScale("_MainTex"));
        Assert.Equal(0.25f, material.GetTextureOffset("_MainTex").x, 5);
        // In the file v' = 0.5v + 0.1. With the engine's V = 1 - v on both sides this becomes V' =
        // 0.5V + (1 - 0.5 - 0.1), so the scale stays 0.5 and the offset is 0.4.
        Assert.Equal(1f - 0.5f - 0.1f, material.GetTextureOffset("_MainTex").y, 5);
        Assert.Equal(0.3f, material.GetFloat("_Cutoff"), 5);
        Assert.True(material.IsKeywordEnabled("_ALPHATEST_ON"));
        // The file's emissive factor has three components; alpha is filled in as 1.
        Assert.Equal(new Engine.Color(0f, 0.5f, 0f, 1f), material.GetColor("_EmissionColor"));
        Assert.NotNull(material.GetTexture("_BumpMap"));
        // A normal texture asks for tangents, which the file does not have: made from the UVs, across the normal.
        Assert.Equal(3, mesh.tangents.Length);
        Assert.All(mesh.tangents.Zip(mesh.normals), p => Assert.Equal(0f, Engine.Vector3.Dot(new Engine.Vector3(p.First.x, p.First.y, p.First.z), p.Second), 5));
        // U grows from the first vertex to the second, along the file's +X, so the tangent points
        // to the engine's -X.
        Assert.Equal(new Engine.Vector3(-1f, 0f, 0f), new Engine.Vector3(mesh.tangents[0].x, mesh.tangents[0].y, mesh.tangents[0].z));
        Assert.Empty(warnings);
    }

    [Fact]
    public void What_the_engine_cannot_show_is_one_warning_per_file_and_feature()
    {
        var gltf = HandWrittenGltf.Triangle();
        var primitive = (JsonObject)gltf.Meshes[0]!["primitives"]![0]!;
        // Nine zeros are one offset for each of the three vertices. The target moves nothing, but
        // its presence alone has to be reported.
        var offsets = gltf.Accessor(new float[9], "VEC3");
        primitive["targets"] = new JsonArray(new JsonObject { ["POSITION"] = offsets });
        // Two cameras, each used by a node, must still give a single warning.
        gltf.Root["cameras"] = new JsonArray(
            new JsonObject { ["type"] = "perspective", ["perspective"] = new JsonObject { ["yfov"] = 1, ["znear"] = 0.1 } },
            new JsonObject { ["type"] = "perspective", ["perspective"] = new JsonObject { ["yfov"] = 1, ["znear"] = 0.1 } });
        gltf.Nodes.Add(new JsonObject { ["name"] = "Eye", ["camera"] = 0 });
        gltf.Nodes.Add(new JsonObject { ["name"] = "Eye2", ["camera"] = 1 });
        // Node 3 is the lamp, which is added a few lines below; the indices depend on the nodes
        // being appended in the order Eye, Eye2, Lamp.
        gltf.Root["scenes"]![0]!["nodes"] = new JsonArray(0, 1, 2, 3);
        gltf.Root["extensionsUsed"] = new JsonArray("KHR_lights_punctual", "KHR_materials_emissive_strength", "KHR_materials_unlit");
        gltf.Root["extensions"] = new JsonObject
        {
            ["KHR_lights_punctual"] = new JsonObject { ["lights"] = new JsonArray(new JsonObject { ["type"] = "point" }) },
        };
        gltf.Nodes.Add(new JsonObject { ["name"] = "Lamp", ["extensions"] = new JsonObject { ["KHR_lights_punctual"] = new JsonObject { ["light"] = 0 } } });
        gltf.Materials[0]!["extensions"] = new JsonObject
        {
            ["KHR_materials_emissive_strength"] = new JsonObject { ["emissiveStrength"] = 2 },
            ["KHR_materials_unlit"] = new JsonObject(),
        };
        Put("busy.gltf", gltf.Json());

        var busy = Spawn(Pack(), "busy");

        // Emissive strength, cameras, lights and morph targets make four. The unlit extension is
        // also used but must not be among them.
        Assert.Equal(4, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("busy.gltf: ", w, StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("KHR_materials_emissive_strength", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("camera", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("light", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains("morph targets", StringComparison.Ordinal));
        // Unlit is understood: the material maps to the unlit shader.
        Assert.Equal("Unlit/Texture", busy.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!.shader.name);
    }

    [Fact]
    public void Step_keys_hold_and_cubic_spline_keys_follow_the_curve_of_the_file()
    {
        // Built with SharpGLTF directly, which lets the test choose the interpolation of each
        // channel.
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var stepped = scene.CreateNode("Stepped");
        var smooth = scene.CreateNode("Smooth");
        var animation = model.CreateAnimation("moves");
        // Not linear means stepped: the node stays at zero until the key at 1 second, so at 0.3 it
        // must not have moved at all.
        animation.CreateTranslationChannel(stepped, new Dictionary<float, Num.Vector3> { [0f] = Num.Vector3.Zero, [1f] = new(0f, 2f, 0f) }, linear: false);
        animation.CreateTranslationChannel(smooth, new Dictionary<float, (Num.Vector3, Num.Vector3, Num.Vector3)>
        {
            // Each key is its in-tangent, its value and its out-tangent. The tangents bend the
            // path well away from a straight line.
            [0f] = (Num.Vector3.Zero, Num.Vector3.Zero, new(3f, 0f, 0f)),
            [1f] = (new(0f, 4f, 0f), new(1f, 1f, 0f), Num.Vector3.Zero),
        });
        // The library's own sampler gives the expected point. By the Hermite formula at 0.3, x =
        // 0.147 × 3 + 0.216 = 0.657 and y = 0.216 - 0.063 × 4 = -0.036, where a linear blend would
        // give 0.3 for both.
        var expected = animation.FindTranslationChannel(smooth).GetTranslationSampler().CreateCurveSampler(false).GetPoint(0.3f);
        Put("moves.glb", [.. model.WriteGLB()]);

        var moves = Spawn(Pack(), "moves");
        engine.Step(0.3f);

        Assert.Equal(Engine.Vector3.zero, moves.transform.Find("Stepped")!.localPosition);
        var at = moves.transform.Find("Smooth")!.localPosition;
        // X changes sign on import, for animation keys just as for node positions.
        Assert.Equal(-expected.X, at.x, 4);
        Assert.Equal(expected.Y, at.y, 4);
    }

    [Fact]
    public void The_side_file_scales_keeps_clips_maps_the_shader_and_puts_components_on_named_nodes()
    {
        var writer = new GltfWriter();
        var root = writer.AddNode("Pole", null, new Engine.Vector3(0f, 1f, 0f));
        var tip = writer.AddNode("Tip", root, new Engine.Vector3(0f, 1f, 0f));
        tip.Mesh = writer.AddMesh(TwoQuads(), [writer.AddMaterial("A", Engine.Color.white), writer.AddMaterial("B", Engine.Color.white)]);
        // This clip is left out of the side file's "keep" list, so it must not reach the prefab.
        writer.AddClip("sway", [(root, [(0f, Engine.Vector3.zero), (1f, Engine.Vector3.one)], null)]);
        writer.AddClip("spin", [(root, null, [(0f, Engine.Quaternion.identity), (1f, Engine.Quaternion.Euler(0f, 90f, 0f))])]);
        Put("pole.glb", writer.ToGlb());
        // A component with "node" goes on that node, one without goes on the prefab's root. Inside
        // "fields", "$node" stands for a reference to a node, looked up by name.
        Put("pole.glb.json", """
            {
              "scale": 2,
              "clips": {"keep": ["spin"]},
              "shader": "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline",
              "materialProperties": {"keywords": ["TCP2_RIMDIR"], "floats": {"_RimMin": 0.65}},
              "components": [{"node": "Tip", "type": "Tovra.Engine.Light"},
                             {"type": "Tovra.Engine.SkinnedMeshRenderer", "fields": {"m_RootBone": {"$node": "Tip"}}}]
            }
            """);

        var pole = Spawn(Pack(), "pole");

        // The scale is applied to offsets and vertices, not set on a transform: Tip's local height
        // of 1 becomes 2, and the mesh vertex checked at the end doubles as well.
        Assert.Equal(new Engine.Vector3(0f, 2f, 0f), pole.transform.Find("Pole/Tip")!.localPosition);
        var animation = pole.GetComponent<Engine.Animation>()!;
        Assert.Equal(1, animation.GetClipCount());
        Assert.NotNull(animation.GetClip("spin"));
        var material = pole.GetComponentInChildren<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", material.shader.name);
        Assert.True(material.IsKeywordEnabled("TCP2_RIMDIR"));
        Assert.Equal(0.65f, material.GetFloat("_RimMin"));
        Assert.NotNull(pole.transform.Find("Pole/Tip")!.sceneObject.GetComponent<Light>());
        Assert.Same(pole.transform.Find("Pole/Tip"), pole.GetComponent<SkinnedMeshRenderer>()!.rootBone);
        Assert.Equal(TwoQuads().vertices[1] * 2f, pole.transform.Find("Pole/Tip")!.sceneObject.GetComponent<MeshFilter>()!.sharedMesh!.vertices[1]);
    }

    /// <summary>
    /// Each row is a side file with one mistake and the words its error must contain. All rows
    /// share one valid model, so the side file alone can cause the failure.
    /// </summary>
    [Theory]
    [InlineData("""{"scael": 2}""", "unknown setting \"scael\"")]
    [InlineData("""{"scale": 0}""", "\"scale\" is a number above 0")]
    [InlineData("""{"clips": {"keep": ["dance"]}}""", "keeps the clip 'dance', which the file does not have (it has: wave, wave_1)")]
    [InlineData("""{"clips": {"keep": ["wave"], "default": "wave_1"}}""", "the default clip 'wave_1' is not among the clips it imports")]
    [InlineData("""{"clips": {"wrapMode": "Forever"}}""", "'Forever' is no wrap mode")]
    [InlineData("""{"components": [{"type": "Tovra.Engine.Light", "node": "Mast"}]}""", "puts a component on the node 'Mast', which the file does not have")]
    [InlineData("""{"components": [{"type": "Tovra.Engine.SkinnedMeshRenderer", "fields": {"m_RootBone": {"$node": "Mast"}}}]}""", "refers to the node 'Mast', which the file does not have")]
    [InlineData("""{"materialProperties": {"textures": {}}}""", "\"materialProperties\" has keywords, floats, colors, vectors and renderQueue")]
    public void A_side_file_mistake_fails_the_build_in_one_line_naming_the_side_file(string side, string reason)
    {
        var writer = new GltfWriter();
        var pole = writer.AddNode("Pole", null, Engine.Vector3.zero);
        pole.Mesh = writer.AddMesh(TwoQuads(), [writer.AddMaterial("A", Engine.Color.white)]);
        writer.AddClip("wave", [(pole, [(0f, Engine.Vector3.zero), (1f, Engine.Vector3.one)], null)]);
        // A second clip of the same name on purpose: the importer renames it to wave_1, the name
        // that two of the rows expect.
        writer.AddClip("wave", [(pole, [(0f, Engine.Vector3.zero), (1f, Engine.Vector3.up)], null)]);
        Put("pole.glb", writer.ToGlb());
        Put("pole.glb.json", side);

        // Packs the Models folder by itself, so the error names the side file without the
        // "Models/" that a full build puts in front.
        var error = Assert.Throws<PackException>(() => PackBuilder.BundleOf(Models, "Models", warnings.Add));

        Assert.StartsWith("pole.glb.json: ", error.Message, StringComparison.Ordinal);
        // Assert.True is used so that a failing row prints the whole message.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), error.Message);
    }

    /// <summary>A mesh the engine writes, exported as glTF and imported again, is the same mesh.</summary>
    [Fact]
    public void An_engine_mesh_exported_as_gltf_and_imported_again_is_the_same()
    {
        var mesh = TwoQuads();
        // The second UV set has U and V swapped, so that mixing up the two sets would show.
        mesh.uv2 = [.. mesh.uv.Select(u => new Engine.Vector2(u.y, u.x))];
        // Red runs from 0 to 0.875 over the eight vertices, so colours given to the wrong vertex
        // would not compare equal.
        mesh.colors = [.. mesh.vertices.Select((_, i) => new Engine.Color(i / 8f, 0.5f, 1f, 1f))];
        // The W of -1 holds the tangent's handedness, which has to survive being mirrored on
        // export and again on import.
        mesh.tangents = [.. mesh.vertices.Select(_ => new Engine.Vector4(1f, 0f, 0f, -1f))];
        var writer = new GltfWriter();
        writer.AddNode("Thing", null, Engine.Vector3.zero).Mesh = writer.AddMesh(mesh, [writer.AddMaterial("A", Engine.Color.white), writer.AddMaterial("B", Engine.Color.white)]);
        Put("thing.glb", writer.ToGlb());

        var bundle = Pack();

        // The asset takes its name from the mesh, "Quads", not from the node "Thing".
        var again = bundle.LoadAsset<Engine.Mesh>("Assets/Models/thing/Quads.mesh")!;
        Assert.Equal(mesh.vertices, again.vertices);
        Assert.Equal(mesh.normals, again.normals);
        Assert.Equal(mesh.uv, again.uv);
        Assert.Equal(mesh.uv2, again.uv2);
        Assert.Equal(mesh.colors, again.colors);
        Assert.Equal(mesh.tangents, again.tangents);
        // The array checks above point to the part that differs; comparing the serialised form
        // also covers whatever else the format writes.
        Assert.Equal(MeshFormat.Write(mesh), MeshFormat.Write(again));
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "truncated.glb", "not a readable glTF 2.0 file" },
        { "text.glb", "not a readable glTF 2.0 file" },
        { "outside.gltf", "outside the asset folder" },
        { "web.gltf", "not a file beside it" },
        { "missing.gltf", "does not exist" },
        { "range.gltf", "" },
        { "indices.gltf", "out of bounds" },
        { "nan.gltf", "" },
    };

    /// <summary>
    /// Writes the broken model for one row of BrokenFiles, chosen by file name. It writes straight
    /// into Models, so that folder has to exist already.
    /// </summary>
    private void WriteBroken(string file)
    {
        var triangle = HandWrittenGltf.Triangle();
        var path = Path.Combine(Models, file);
        switch (file)
        {
            case "truncated.glb":
                // A GLB header states the file's full length, which 100 bytes no longer match.
                File.WriteAllBytes(path, Glb()[..100]);
                break;
            case "text.glb":
                File.WriteAllText(path, "this is no model");
                break;
            case "outside.gltf":
                // Two levels up from Models is outside the asset folder. The test puts a real
                // buffer there, so the file can be refused for where it lies but not for being
                // absent.
                File.WriteAllText(path, triangle.Json("../../secret.bin"));
                break;
            case "web.gltf":
                File.WriteAllText(path, triangle.Json("http://example.com/a.bin"));
                break;
            case "missing.gltf":
                File.WriteAllText(path, triangle.Json("gone.bin"));
                break;
            case "range.gltf":
                // The first accessor claims 300 elements, although the buffer was written for a
                // single triangle.
                File.WriteAllText(path, Json(triangle, root => root["accessors"]![0]!["count"] = 300));
                break;
            case "indices.gltf":
                // Index 7 points past the triangle's three vertices.
                File.WriteAllText(path, HandWrittenGltf.Triangle(indices: [0, 1, 7]).Json());
                break;
            // Reached by "nan.gltf", whose second vertex has an X that is not a number. A new row
            // without its own case would also land here.
            default:
                File.WriteAllText(path, HandWrittenGltf.Triangle(positions: [0f, 0f, 0f, float.NaN, 0f, 0f, 0f, 1f, 0f]).Json());
                break;
        }
    }

    /// <summary>A file the importer cannot read fails the build naming it and what is wrong, and nothing is written.</summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_model_that_cannot_be_read_fails_the_build_naming_the_file_and_writes_nothing(string file, string reason)
    {
        Directory.CreateDirectory(Models);
        File.WriteAllBytes(dir.Combine("secret.bin"), HandWrittenGltf.Triangle().BufferBytes);
        WriteBroken(file);

        var error = Assert.Throws<PackException>(() => PackBuilder.Build(Options(), warning: warnings.Add));

        // A full build names the file by its path within the asset folder, hence the "Models/" in
        // front.
        Assert.StartsWith("Models/" + file + ": ", error.Message, StringComparison.Ordinal);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), error.Message);
        Assert.DoesNotContain('\n', error.Message);
        // The output folder must not even exist, so the build has to read every model before it
        // creates anything.
        Assert.False(Directory.Exists(dir.Combine("out")));
    }

    [Fact]
    public async Task The_pack_tool_says_a_broken_glb_in_one_error_line_and_exits_1()
    {
        // Cut off in the same way as the truncated case above, but here the command-line tool
        // meets it.
        Put("broken.glb", Glb()[..60]);
        var options = Options();
        // The tool is expected beside the test assembly and runs as a process of its own, so its
        // exit code and error stream are the real ones.
        var pack = Path.Combine(AppContext.BaseDirectory, "Tovra.Pack.dll");

        using var process = AppProcess.Start(pack, "build", "--assets", options.AssetsDirectory, "--logic", options.LogicAssemblyPath, "--key", options.PrivateKeyPath, "--out", options.OutputDirectory);
        Assert.True(await process.WaitForExitAsync(TimeSpan.FromSeconds(60)));

        Assert.Equal(1, process.ExitCode);
        // Exactly one line on the error stream: a stack trace or a second message would fail here.
        var line = Assert.Single(process.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: Models/broken.glb: ", line, StringComparison.Ordinal);
        Assert.False(Directory.Exists(options.OutputDirectory));
    }

    /// <summary>
    /// Applies a change to the finished document, for mistakes that the builder's own parameters do
    /// not offer.
    /// </summary>
    private static string Json(HandWrittenGltf gltf, Action<JsonObject> change)
    {
        var root = JsonNode.Parse(gltf.Json())!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    private static byte[] Glb()
    {
        var writer = new GltfWriter();
        writer.AddNode("Thing", null, Engine.Vector3.zero).Mesh = writer.AddMesh(TwoQuads(), [writer.AddMaterial("A", Engine.Color.white)]);
        return writer.ToGlb();
    }

    /// <summary>
    /// Encoded by the engine itself, so the tests need no image file on disk.
    /// </summary>
    private static byte[] RedPng()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([.. Enumerable.Repeat(new Color32(255, 0, 0, 255), 4)]);
        return texture.EncodeToPNG();
    }

    /// <summary>Two quads side by side, one sub-mesh each, with normals and UVs.</summary>
    private static Engine.Mesh TwoQuads()
    {
        // Vertices 0 to 3 are the first quad and 4 to 7 the second, which lies half a unit deeper
        // and uses half the UV range, so the two cannot be mistaken for each other.
        var mesh = new Engine.Mesh
        {
            name = "Quads",
            vertices =
            [
                new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f),
                new(2f, 0f, 0.5f), new(3f, 0f, 0.5f), new(3f, 1f, 0.5f), new(2f, 1f, 0.5f),
            ],
            normals = [.. Enumerable.Repeat(Engine.Vector3.back, 8)],
            uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 0.5f)],
        };
        mesh.subMeshCount = 2;
        // The order 0, 2, 1 makes the cross product of the edges point to -Z, in line with the
        // normals set above; the second quad repeats it with every index raised by 4.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2], 0);
        mesh.SetTriangles([4, 6, 5, 4, 7, 6], 1);
        return mesh;
    }

    /// <summary>
    /// Compares all 16 elements to five decimals, as a conversion may leave rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertClose(Engine.Matrix4x4 expected, Engine.Matrix4x4 actual)
    {
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(expected[i], actual[i], 5);
        }
    }
}
