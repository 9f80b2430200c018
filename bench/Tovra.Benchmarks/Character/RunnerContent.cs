using Tovra.Engine;
using Tovra.Pack;

namespace Tovra.Benchmarks.Character;

/// <summary>The runner's package assets packed into a bundle as a package build packs them, and its models spawned.</summary>
internal static class RunnerContent
{
    /// <summary>
    /// Spawn puts the name and extension after this prefix, so "Runner" becomes
    /// Assets/Character/Prefabs/Runner.prefab.
    /// </summary>
    public const string Prefabs = "Assets/Character/Prefabs/";

    /// <summary>
    /// The order is kept in the array Parts returns, after the body, so Top_A is at index 1 and
    /// Weapon_A at index 6.
    /// </summary>
    public static readonly string[] Outfit = ["Top_A", "Gloves_A", "Bottom_B", "Boots_A", "Hair_A", "Weapon_A"];

    public static AssetBundle Open() => AssetBundle.LoadFromStream(new MemoryStream(Bytes()))!;

    /// <summary>The bundle's bytes: the folder's glTF models imported, the rest packed as it is.</summary>
    public static byte[] Bytes() => PackBuilder.BundleOf(Folder(), "Character");

    /// <summary>The repository's assets/package/Character.</summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var folder = Path.Combine(dir.FullName, "assets", "package", "Character");
            if (File.Exists(Path.Combine(dir.FullName, "Tovra.slnx")) && Directory.Exists(folder))
            {
                return folder;
            }
        }
        throw new DirectoryNotFoundException("assets/package/Character is not above " + AppContext.BaseDirectory);
    }

    public static SceneObject Spawn(AssetBundle bundle, string prefab, Transform? parent = null) =>
        EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(Prefabs + prefab + ".prefab")!, parent);

    /// <summary>The runner's body and the outfit's renderers (the models kept inactive), ready for the combiner.</summary>
    public static (SceneObject Runner, SkinnedMeshRenderer[] Parts) Parts(AssetBundle bundle, SceneObject wardrobe)
    {
        var runner = Spawn(bundle, "Runner");
        var body = runner.transform.Find("Body")!.sceneObject;
        // The body stays first, since the uncombined benchmark skips index 0 when it moves parts
        // onto the runner.
        var parts = new List<SkinnedMeshRenderer> { body.GetComponent<SkinnedMeshRenderer>()! };
        foreach (var model in Outfit)
        {
            // The callers keep the wardrobe inactive, so the search has to include inactive
            // objects or it would find no renderer.
            parts.Add(Spawn(bundle, model, wardrobe.transform).GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!);
        }
        return (runner, [.. parts]);
    }

    /// <summary>A copy of <paramref name="mesh"/> with its vertices and triangles repeated <paramref name="times"/> times, same bones.</summary>
    public static Mesh Densify(Mesh mesh, int times)
    {
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var weights = mesh.boneWeights;
        var dense = new Mesh
        {
            name = mesh.name,
            vertices = Repeat(vertices, times),
            normals = Repeat(normals, times),
            uv = Repeat(uv, times),
            boneWeights = Repeat(weights, times),
            bindposes = mesh.bindposes,
        };
        dense.subMeshCount = mesh.subMeshCount;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            var all = new int[indices.Length * times];
            for (var t = 0; t < times; t++)
            {
                for (var i = 0; i < indices.Length; i++)
                {
                    // Each copy's indices are shifted to its own vertices. With 100 vertices,
                    // index 7 becomes 7, 107, 207 and 307 for four copies.
                    all[(t * indices.Length) + i] = indices[i] + (t * vertices.Length);
                }
            }
            dense.SetTriangles(all, s);
        }
        return dense;
    }

    private static T[] Repeat<T>(T[] source, int times)
    {
        var result = new T[source.Length * times];
        for (var t = 0; t < times; t++)
        {
            // The blocks follow one another, so [a, b] three times gives [a, b, a, b, a, b], the
            // layout the index shift in Densify relies on.
            source.CopyTo(result, t * source.Length);
        }
        return result;
    }
}
