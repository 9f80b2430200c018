using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

/// <summary>Small models built in code: objects under a parent, tiny skinned parts on a few bones.</summary>
internal static class ModelParts
{
    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.SetActive(active);
        return child;
    }

    /// <summary>A child carrying a one-triangle skinned part whose corners follow the given bones.</summary>
    public static SkinnedMeshRenderer SkinnedPart(SceneObject parent, string name, params Transform[] bones)
    {
        var part = Child(parent, name).AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh { name = name, vertices = [Vector3.zero, Vector3.up, Vector3.right], triangles = [0, 1, 2] };
        mesh.boneWeights =
        [
            new BoneWeight { boneIndex0 = 0, weight0 = 1f },
            new BoneWeight { boneIndex0 = Math.Min(1, bones.Length - 1), weight0 = 1f },
            new BoneWeight { boneIndex0 = Math.Min(2, bones.Length - 1), weight0 = 1f },
        ];
        mesh.bindposes = [.. bones.Select(b => b.worldToLocalMatrix)];
        part.sharedMesh = mesh;
        part.bones = bones;
        part.sharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { name = name };
        return part;
    }

    /// <summary>A skeleton of three bones: hips, spine under hips, head under spine.</summary>
    public static Transform[] Skeleton(SceneObject parent)
    {
        var hips = Child(parent, "Bip001 Pelvis");
        var spine = Child(hips, "Bip001 Spine");
        var head = Child(spine, "Bip001 Head");
        return [hips.transform, spine.transform, head.transform];
    }
}
