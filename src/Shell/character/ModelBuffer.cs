using Tovra.Engine;

/// <summary>
/// Sits on the root of an equipment or hair model: tells which skinned renderer of the model serves a body part
/// and which of the model's special objects hang under a bone of that name.
/// </summary>
public class ModelBuffer : Script
{
    // Special objects grouped by the name of the bone they hang on; built once, on creation or first lookup.
    private Dictionary<string, List<SpecialBone>>? mBoneSpecialGobjs;

    [Serialized]
    private List<SpecialBone> SpecialGobjs = [];

    /// <summary>Fills the renderer fields from the model's objects; the base has none.</summary>
    public virtual void FindProperty()
    {
    }

    /// <summary>The renderer of a body part; the base has none.</summary>
    public virtual SkinnedMeshRenderer? GetMeshRenderer(PartIndexType partIndexType, bool isSexyMode) => null;

    /// <summary>
    /// A new list of the special objects under the bone named <paramref name="parentName"/> that belong to
    /// <paramref name="partIndexType"/>, in scene-list order; empty when there are none.
    /// </summary>
    public virtual List<SpecialBone> GetSpecialGobjs(string parentName, PartIndexType partIndexType)
    {
        mBoneSpecialGobjs ??= GroupByBone();
        var found = new List<SpecialBone>();
        if (mBoneSpecialGobjs.TryGetValue(parentName, out var group))
        {
            foreach (var special in group)
            {
                if (special.IndexType == partIndexType)
                {
                    found.Add(special);
                }
            }
        }
        return found;
    }

    protected override void Awake() => mBoneSpecialGobjs ??= GroupByBone();

    // A record without an object, or an object without a parent, is a broken scene: it fails here, loudly.
    private Dictionary<string, List<SpecialBone>> GroupByBone()
    {
        var groups = new Dictionary<string, List<SpecialBone>>(StringComparer.Ordinal);
        foreach (var special in SpecialGobjs)
        {
            var bone = special.SpecialGobj!.transform.parent!.name;
            if (!groups.TryGetValue(bone, out var group))
            {
                group = [];
                groups.Add(bone, group);
            }
            group.Add(special);
        }
        return groups;
    }
}
