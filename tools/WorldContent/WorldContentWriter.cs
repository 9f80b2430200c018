using Tovra.Engine;
using Tovra.Pack.Gltf;

namespace Tovra.WorldContent;

/// <summary>The world's models as glTF binaries, the same bytes on every run (a test compares them with the checked-in files).</summary>
internal static class WorldContentWriter
{
    /// <summary>Where under the package assets the models go.</summary>
    public static readonly string Folder = Path.Combine("World", "Models");

    /// <summary>The import settings beside a model that needs them: the guard's clip loops.</summary>
    public static IReadOnlyDictionary<string, string> SideFiles { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["guard"] = "{\n  \"clips\": { \"wrapMode\": \"Loop\" }\n}\n",
    };

    public static IEnumerable<(string Name, byte[] Glb)> All()
    {
        foreach (var (name, build) in WorldModels.All)
        {
            var mesh = build();
            mesh.name = name;
            var writer = new GltfWriter();
            // One material for the whole model: its colours ride in the vertices.
            var material = writer.AddMaterial(name, Color.white);
            var node = writer.AddNode(name, null, Vector3.zero);
            node.Mesh = writer.AddMesh(mesh, [material]);
            if (mesh.boneWeights.Length > 0)
            {
                Skin(writer, node, mesh);
            }
            yield return (name, writer.ToGlb());
        }
    }

    // The guard's bones as nodes, its skin over them and its idle clip: standing watch, swaying, the baton swinging.
    private static void Skin(GltfWriter writer, SharpGLTF.Schema2.Node body, Mesh mesh)
    {
        var bones = new List<SharpGLTF.Schema2.Node>();
        foreach (var (name, parent, position) in WorldModels.GuardBones)
        {
            var local = position - (parent < 0 ? Vector3.zero : WorldModels.GuardBones[parent].Position);
            bones.Add(writer.AddNode(name, parent < 0 ? null : bones[parent], local));
        }
        body.Skin = writer.AddSkin("guard", bones, mesh.bindposes);
        const int Keys = 9;
        const float Length = 1.2f;
        (float, Quaternion)[] Turn(float x, float z, float phase) => [.. Enumerable.Range(0, Keys).Select(k =>
        {
            var t = Length * k / (Keys - 1);
            var wave = MathF.Sin((t / Length * MathF.Tau) + (phase * MathF.Tau));
            return (t, Quaternion.Euler(x * wave, 0f, z * wave));
        })];
        (float, Vector3)[] Bob() => [.. Enumerable.Range(0, Keys).Select(k =>
        {
            var t = Length * k / (Keys - 1);
            return (t, WorldModels.GuardBones[0].Position + new Vector3(0f, 0.03f * MathF.Sin(t / Length * 2f * MathF.Tau), 0f));
        })];
        writer.AddClip("watch",
        [
            (bones[0], Bob(), null),
            (bones[1], null, Turn(3f, 5f, 0f)),
            (bones[2], null, Turn(6f, -4f, 0.25f)),
            (bones[3], null, Turn(20f, 0f, 0f)),
            (bones[4], null, Turn(-35f, 0f, 0f)),
        ]);
    }
}
