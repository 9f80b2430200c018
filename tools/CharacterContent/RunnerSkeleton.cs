using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>
/// The runner's bones in bind pose: names, parents and model-space positions (feet at y = 0, facing -Z).
/// Every bone is unrotated at bind time, so its bind pose is the inverse of its translation.
/// </summary>
internal static class RunnerSkeleton
{
    public const string RootName = "Skeleton";

    /// <summary>Bones parent-first: name, parent name (null for the top bone), model-space position.</summary>
    public static readonly (string Name, string? Parent, Vector3 Position)[] Bones =
    [
        ("Hips", null, new Vector3(0f, 0.95f, 0f)),
        ("Spine", "Hips", new Vector3(0f, 1.08f, 0f)),
        ("Chest", "Spine", new Vector3(0f, 1.26f, 0f)),
        ("Neck", "Chest", new Vector3(0f, 1.5f, 0f)),
        ("Head", "Neck", new Vector3(0f, 1.58f, 0f)),
        ("UpperArm_L", "Chest", new Vector3(0.22f, 1.45f, 0f)),
        ("LowerArm_L", "UpperArm_L", new Vector3(0.24f, 1.18f, 0f)),
        ("Hand_L", "LowerArm_L", new Vector3(0.25f, 0.95f, 0f)),
        ("UpperArm_R", "Chest", new Vector3(-0.22f, 1.45f, 0f)),
        ("LowerArm_R", "UpperArm_R", new Vector3(-0.24f, 1.18f, 0f)),
        ("Hand_R", "LowerArm_R", new Vector3(-0.25f, 0.95f, 0f)),
        ("UpperLeg_L", "Hips", new Vector3(0.1f, 0.92f, 0f)),
        ("LowerLeg_L", "UpperLeg_L", new Vector3(0.1f, 0.5f, 0f)),
        ("Foot_L", "LowerLeg_L", new Vector3(0.1f, 0.1f, 0f)),
        ("UpperLeg_R", "Hips", new Vector3(-0.1f, 0.92f, 0f)),
        ("LowerLeg_R", "UpperLeg_R", new Vector3(-0.1f, 0.5f, 0f)),
        ("Foot_R", "LowerLeg_R", new Vector3(-0.1f, 0.1f, 0f)),
    ];

    public static Vector3 PositionOf(string bone) => Array.Find(Bones, b => b.Name == bone).Position;

    /// <summary>The path of a bone below the object that carries the skeleton root ("Skeleton/Hips/Spine").</summary>
    public static string PathOf(string bone)
    {
        var path = bone;
        var parent = Array.Find(Bones, b => b.Name == bone).Parent;
        while (parent is not null)
        {
            path = parent + "/" + path;
            parent = Array.Find(Bones, b => b.Name == parent).Parent;
        }
        return RootName + "/" + path;
    }

    /// <summary>Builds the bone objects under <paramref name="root"/>, returned by name.</summary>
    public static Dictionary<string, Transform> Build(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var made = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var (name, parent, position) in Bones)
        {
            var bone = new SceneObject(name).transform;
            var parentTransform = parent is null ? root : made[parent];
            bone.SetParent(parentTransform, worldPositionStays: false);
            bone.localPosition = position - (parent is null ? Vector3.zero : PositionOf(parent));
            made[name] = bone;
        }
        return made;
    }
}
