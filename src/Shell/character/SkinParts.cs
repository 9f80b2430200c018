using Tovra.Engine;

/// <summary>
/// The parts of one combine, gathered in order: their material copies, one combine entry per sub-mesh and a
/// bone list that lines up with the combined mesh's bind poses. A part whose bones the skeleton lacks, or whose
/// mesh has no bone weights, is repaired on a temporary copy of its mesh (logged) so it is still drawn where
/// it stands; temporaries that do not end up in the result are destroyed on dispose.
/// </summary>
internal sealed class SkinParts(SceneObject target, Transform skeletonRoot, Transform[] skeleton) : IDisposable
{
    private const string LogTag = "MgrCombineSkin===";

    private readonly List<Mesh> temporaries = [];
    private readonly List<Transform?> bones = [];
    private Mesh? previousMesh;
    private int partCount;

    public readonly record struct Entry(Mesh Mesh, int SubMesh, int MaterialIndex);

    public List<Entry> Entries { get; } = [];

    public IReadOnlyList<Transform?> Bones => bones;

    public void Add(SkinnedMeshRenderer? smr, List<Material?> materials, CombinedSkinResources? owner)
    {
        if (MgrCombineSkin.IsEmptySMR(smr))
        {
            Log.Error(LogTag + target.name + ": " + (smr ? "part " + smr!.sceneObject.name + " has no mesh or no material" : "a part renderer is missing") + "; it is left out");
            return;
        }
        var first = materials.Count;
        var shared = smr!.sharedMaterials;
        foreach (var material in shared)
        {
            var copy = material ? new Material(material!) { name = material!.name } : null;
            materials.Add(copy);
            owner?.Adopt(copy);
        }
        var mesh = smr.sharedMesh!;
        var partBones = ResolveBones(smr, ref mesh);
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            Entries.Add(new Entry(mesh, s, first + Math.Min(s, shared.Length - 1)));
        }
        // The mesh combiner copies consecutive entries of one mesh once, bind poses included: so do the bones.
        if (!ReferenceEquals(mesh, previousMesh))
        {
            bones.AddRange(partBones);
        }
        previousMesh = mesh;
        partCount++;
    }

    /// <summary>Keep mode: one sub-mesh per entry; a single part keeps its own mesh.</summary>
    public Mesh? BuildKept()
    {
        if (Entries.Count == 0)
        {
            return null;
        }
        if (partCount == 1)
        {
            return Entries[0].Mesh;
        }
        var mesh = new Mesh { name = target.name + " (Combined)" };
        mesh.CombineMeshes(Instances(), mergeSubMeshes: false, useMatrices: false);
        return mesh;
    }

    /// <summary>Merge mode: one sub-mesh, each entry's UVs moved into the atlas rectangle of its material.</summary>
    public Mesh BuildMerged(Rect[] rects)
    {
        var mesh = new Mesh { name = target.name + " (Merged)" };
        mesh.CombineMeshes(Instances(), mergeSubMeshes: false, useMatrices: false);
        var source = mesh.uv;
        if (source.Length != mesh.vertexCount)
        {
            source = new Vector2[mesh.vertexCount];
        }
        var mapped = (Vector2[])source.Clone();
        for (var i = 0; i < Entries.Count; i++)
        {
            var r = rects[Entries[i].MaterialIndex];
            foreach (var index in mesh.GetIndices(i))
            {
                var uv = source[index];
                mapped[index] = new Vector2(r.x + (r.width * uv.x), r.y + (r.height * uv.y));
            }
        }
        mesh.uv = mapped;
        mesh.triangles = mesh.triangles;
        return mesh;
    }

    /// <summary>True when the result was made by this combine (and so belongs to the target), not a part's own mesh.</summary>
    public bool OwnsResult(Mesh mesh)
    {
        if (temporaries.Remove(mesh))
        {
            return true;
        }
        foreach (var entry in Entries)
        {
            if (ReferenceEquals(entry.Mesh, mesh))
            {
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        foreach (var mesh in temporaries)
        {
            EngineObject.DestroyImmediate(mesh);
        }
        temporaries.Clear();
    }

    private CombineInstance[] Instances()
    {
        var instances = new CombineInstance[Entries.Count];
        for (var i = 0; i < instances.Length; i++)
        {
            instances[i] = new CombineInstance { mesh = Entries[i].Mesh, subMeshIndex = Entries[i].SubMesh };
        }
        return instances;
    }

    /// <summary>One skeleton bone per bind pose of the mesh, found by exact name.</summary>
    private Transform?[] ResolveBones(SkinnedMeshRenderer smr, ref Mesh mesh)
    {
        // Vertices of an unmatched bone keep the shape they were bound in, placed by the target, following the skeleton root.
        var inRootSpace = skeletonRoot.worldToLocalMatrix * target.transform.localToWorldMatrix;
        var bindposes = mesh.bindposes;
        if (mesh.boneWeights.Length == 0 || bindposes.Length == 0)
        {
            Log.Error(LogTag + target.name + ": mesh " + mesh.name + " of part " + smr.sceneObject.name + " has no bone weights; it follows " + skeletonRoot.name);
            var copy = Repaired(mesh);
            copy.boneWeights = new BoneWeight[copy.vertexCount].Select(_ => new BoneWeight { weight0 = 1f }).ToArray();
            copy.bindposes = [inRootSpace];
            mesh = copy;
            return [skeletonRoot];
        }
        var partBones = smr.bones;
        var result = new Transform?[bindposes.Length];
        var missing = new List<string>();
        for (var i = 0; i < result.Length; i++)
        {
            var bone = i < partBones.Length ? partBones[i] : null;
            result[i] = bone ? Find(bone!.name) : null;
            if (result[i] is null)
            {
                missing.Add(bone ? bone!.name : "#" + i);
                result[i] = skeletonRoot;
                bindposes[i] = inRootSpace;
            }
        }
        if (missing.Count > 0)
        {
            Log.Error(LogTag + target.name + ": bones " + string.Join(", ", missing) + " of part " + smr.sceneObject.name + " are not under " + skeletonRoot.name + "; their vertices follow it");
            var copy = Repaired(mesh);
            copy.bindposes = bindposes;
            mesh = copy;
        }
        return result;
    }

    private Mesh Repaired(Mesh mesh)
    {
        var copy = EngineObject.Instantiate(mesh);
        copy.name = mesh.name;
        temporaries.Add(copy);
        return copy;
    }

    private Transform? Find(string name)
    {
        foreach (var t in skeleton)
        {
            if (t.name == name)
            {
                return t;
            }
        }
        return null;
    }
}
