/*
 * Takes meshes, clips, textures, materials and prefabs through their stored forms and checks what
 * comes back. The mesh and clip tests write an object to bytes, read it again and compare; they
 * also damage the bytes and look for a telling phrase in the exception. The last test joins the
 * formats: it packs five assets into one bundle, instantiates the prefab and follows its
 * references to mesh, material, texture, bones and clip. Each test runs inside its own started
 * engine, which is disposed at the end.
 */
using System.Text;
using Tovra.Engine;

namespace Tovra.Engine.Tests.Rendering;

/// <summary>The asset forms a character travels in: binary meshes, PNG textures, materials and prefabs that refer to their bundle.</summary>
[Collection("Engine")]
public class CharacterAssetTests
{
    /// <summary>
    /// Builds a unit quad of four vertices, split into two sub-meshes of one triangle each and
    /// skinned to two bones. The second vertex is shared half and half between the bones, so the
    /// round trip covers blended weights as well as whole ones. It sets no tangents and no second
    /// uv set, which the version test below relies on.
    /// </summary>
    private static Mesh SkinnedQuad()
    {
        var mesh = new Mesh
        {
            name = "quad",
            vertices = [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f)],
            normals = [Vector3.back, Vector3.back, Vector3.back, Vector3.back],
            uv = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
            boneWeights = [new BoneWeight { weight0 = 1f }, new BoneWeight { boneIndex0 = 1, weight0 = 0.5f, boneIndex1 = 0, weight1 = 0.5f }, new BoneWeight { boneIndex0 = 1, weight0 = 1f }, new BoneWeight { weight0 = 1f }],
            bindposes = [Matrix4x4.identity, Matrix4x4.Translate(new Vector3(0f, -1f, 0f))],
        };
        // Set before the triangles because the second SetTriangles call addresses sub-mesh 1.
        mesh.subMeshCount = 2;
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([0, 3, 2], 1);
        return mesh;
    }

    [Fact]
    public void A_mesh_comes_back_from_its_bytes_with_every_stream_and_sub_mesh()
    {
        using var engine = TestEngine.Start();
        var mesh = SkinnedQuad();

        var copy = MeshFormat.Read(MeshFormat.Write(mesh), "copy");

        Assert.Equal(mesh.vertices, copy.vertices);
        Assert.Equal(mesh.normals, copy.normals);
        Assert.Equal(mesh.uv, copy.uv);
        Assert.Equal(mesh.boneWeights, copy.boneWeights);
        Assert.Equal(mesh.bindposes, copy.bindposes);
        Assert.Equal(2, copy.subMeshCount);
        // Sub-mesh 1 is the telling one: its indices 0, 3, 2 differ from those of sub-mesh 0, so a
        // reader that merged or swapped the two would fail here.
        Assert.Equal(mesh.GetIndices(1), copy.GetIndices(1));
        Assert.Equal(mesh.bounds, copy.bounds);
    }

    [Fact]
    public void Tangents_and_a_second_uv_set_survive_the_binary_form_and_meshes_without_them_keep_the_first_version()
    {
        using var engine = TestEngine.Start();
        var plain = SkinnedQuad();
        var mesh = SkinnedQuad();
        mesh.tangents = [.. mesh.vertices.Select(_ => new Vector4(1f, 0f, 0f, -1f))];
        // Swapping u and v makes the second set differ from the first at two corners, for example
        // (1, 0) becomes (0, 1), so reading uv into uv2 by mistake would show.
        mesh.uv2 = [.. mesh.uv.Select(u => new Vector2(u.y, u.x))];

        var bytes = MeshFormat.Write(mesh);
        var copy = MeshFormat.Read(bytes, "copy");

        Assert.Equal(mesh.tangents, copy.tangents);
        Assert.Equal(mesh.uv2, copy.uv2);
        Assert.Equal(mesh.vertices, copy.vertices);
        // The format version is a 16-bit number at byte offset 4, right after the four signature
        // bytes. The mesh with tangents and uv2 is written as version 2, the plain one as version
        // 1, so adding a stream must not raise the version of meshes that lack it.
        Assert.Equal(2, BitConverter.ToUInt16(bytes, 4));
        Assert.Equal(1, BitConverter.ToUInt16(MeshFormat.Write(plain), 4));
        Assert.Empty(MeshFormat.Read(MeshFormat.Write(plain), "plain").tangents);
    }

    [Fact]
    public void A_clip_survives_its_binary_form_and_a_damaged_one_says_what_is_wrong()
    {
        using var engine = TestEngine.Start();
        var clip = new AnimationClip { name = "wave", frameRate = 30f, wrapMode = WrapMode.Loop, length = 1.5f };
        // PingPong makes the curve run backwards past its last key: time 1.7 on keys from 0 to 1
        // reads the value at 0.3. The sample at 1.7 below therefore fails if the wrap mode or the
        // tangents are lost.
        clip.SetCurve("Hips/Arm", typeof(Transform), "localRotation.z", new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0.7f, -1f, 0f)) { postWrapMode = WrapMode.PingPong });
        // An infinite out tangent makes a step: the value stays 1 until the next key at 0.5, with
        // no blending towards 2.
        clip.SetCurve("Hips", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(0.5f, 2f)));

        var bytes = ClipFormat.Write(clip);
        // The path carries another file name on purpose; the copy must still be called "wave", the
        // name stored in the bytes.
        var copy = AnimationClipDocument.Read(bytes, "Assets/C/other-name.anim");

        Assert.Equal(("wave", 30f, WrapMode.Loop, 1.5f), (copy.name, copy.frameRate, copy.wrapMode, copy.length));
        Assert.Equal(clip.Curves.Select(c => (c.Path, c.Property, c.Curve.postWrapMode)), copy.Curves.Select(c => (c.Path, c.Property, c.Curve.postWrapMode)));
        foreach (var t in new[] { 0.1f, 0.4f, 0.9f, 1.7f })
        {
            Assert.Equal(clip.Curves.Select(c => c.Curve.Evaluate(t)), copy.Curves.Select(c => c.Curve.Evaluate(t)));
        }
        // Compares with a fixed number, since the loop above would also pass if both curves were
        // wrong in the same way. At 0.4 the step has not been reached, so the value is exactly 1.
        Assert.Equal(1f, copy.Curves[1].Curve.Evaluate(0.4f));
        // Three kinds of damage: cut after 30 bytes, cut after 5, and one byte too many. A reader
        // must therefore check that the data ends where the content does, besides checking for too
        // little.
        foreach (var (damaged, reason) in new (byte[], string)[] { (bytes[..30], "past the end"), (bytes[..5], "truncated"), ([.. bytes, 0], "trailing bytes") })
        {
            var e = Assert.Throws<FormatException>(() => AnimationClipDocument.Read(damaged, "bad.anim"));
            Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(0, "not a mesh")]
    [InlineData(20, "past the end")]
    [InlineData(7, "truncated")]
    [InlineData(-1, "trailing bytes")]
    public void A_damaged_mesh_says_what_is_wrong(int cut, string reason)
    {
        using var engine = TestEngine.Start();
        var bytes = MeshFormat.Write(SkinnedQuad());
        // Zero and -1 are markers, not lengths: 0 swaps the four signature bytes for others and
        // keeps the rest, -1 appends a byte. Other values keep that many leading bytes, so 7
        // leaves the signature, the version and one byte more, while 20 reaches further in before
        // the data stops.
        byte[] damaged = cut switch
        {
            0 => [.. "TEXT"u8, .. bytes[4..]],
            -1 => [.. bytes, 0],
            _ => bytes[..cut],
        };
        var e = Assert.Throws<InvalidDataException>(() => MeshFormat.Read(damaged, "bad"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_texture_survives_its_png_and_an_unreadable_one_refuses_reads_and_packing()
    {
        using var engine = TestEngine.Start();
        // Just two of the six pixels are set, at opposite corners, so a flipped or mirrored image
        // would not compare equal. The alpha of 128 shows that transparency survives too.
        var texture = new Texture2D(3, 2) { name = "tiny" };
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(2, 1, new Color32(0, 0, 255, 128));

        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(texture.EncodeToPNG()));
        Assert.Equal(texture.GetPixels32(), back.GetPixels32());

        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        Assert.False(texture.isReadable);
        Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
        var atlas = new Texture2D(8, 8);
        // The readable texture comes first, so the packer has to check past the first source, and
        // the message must name the offending one.
        var e = Assert.Throws<ArgumentException>(() => atlas.PackTextures([back, texture], 0));
        Assert.Contains("'tiny' is not readable", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_resolves_a_prefabs_mesh_material_texture_and_clip_among_its_own_assets()
    {
        using var engine = TestEngine.Start();
        var texture = new Texture2D(2, 2);
        const string material = """{"shader": "Toony Colors Pro 2/Desktop", "floats": {"_RimMin": 0.3}, "textures": {"_MainTex": "Assets/C/skin.png"}}""";
        const string clip = """{"name": "wave", "wrapMode": "Loop", "curves": [{"path": "Arm", "property": "localEulerAngles.z", "keys": [{"time": 0, "value": 0}, {"time": 1, "value": 90}]}]}""";
        // References take two forms: "$asset" names another asset by its path in the bundle,
        // "$ref" names an object in the same prefab by its "id". The bone list points at "arm"
        // twice because the quad's bind poses call for two bones.
        const string prefab = """
            {"root": {"name": "Doll", "components": [{"type": "Tovra.Engine.Animation", "fields": {"m_Animation": {"$asset": "Assets/C/wave.anim"}}}],
              "children": [{"name": "Arm", "id": "arm"},
                {"name": "Skin", "components": [{"type": "Tovra.Engine.SkinnedMeshRenderer", "fields": {
                  "m_Mesh": {"$asset": "Assets/C/quad.mesh"}, "m_Materials": [{"$asset": "Assets/C/skin.mat"}], "m_Bones": [{"$ref": "arm"}, {"$ref": "arm"}]}}]}]}}
            """;
        var bytes = AssetBundleFormat.Write(
        [
            ("Assets/C/quad.mesh", AssetKind.Mesh, MeshFormat.Write(SkinnedQuad())),
            ("Assets/C/skin.png", AssetKind.Texture, texture.EncodeToPNG()),
            ("Assets/C/skin.mat", AssetKind.Material, Encoding.UTF8.GetBytes(material)),
            ("Assets/C/wave.anim", AssetKind.AnimationClip, Encoding.UTF8.GetBytes(clip)),
            ("Assets/C/doll.prefab", AssetKind.Prefab, Encoding.UTF8.GetBytes(prefab)),
        ]);
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(bytes))!;

        var doll = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>("Assets/C/doll.prefab")!);
        var skin = doll.transform.Find("Skin")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // The same instance is expected, so loading by path and resolving the prefab's reference
        // must share one loaded object.
        Assert.Same(bundle.LoadAsset<Mesh>("Assets/C/quad.mesh"), skin.sharedMesh);
        Assert.Same(bundle.LoadAsset<Texture2D>("Assets/C/skin.png"), skin.sharedMaterial!.mainTexture);
        Assert.Equal(0.3f, skin.sharedMaterial.GetFloat("_RimMin"));
        // The bone must be the Arm of the instantiated doll, so references inside the prefab have
        // to be carried over to the copy.
        Assert.Equal(doll.transform.Find("Arm"), skin.bones[1]);
        // The same path asked for as a TextAsset yields the prefab's source text instead of an
        // object.
        Assert.Contains("\"root\"", bundle.LoadAsset<TextAsset>("Assets/C/doll.prefab")!.text, StringComparison.Ordinal);

        engine.Step(0.5f);
        // Nothing here starts the clip; stepping the engine is enough. Half way between the keys 0
        // at time 0 and 90 at time 1 the angle is 45, compared to two decimals.
        Assert.Equal(45f, doll.transform.Find("Arm")!.localEulerAngles.z, 2);
    }
}
