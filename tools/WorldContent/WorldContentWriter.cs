using Tovra.Engine;
using Tovra.Pack.Gltf;

namespace Tovra.WorldContent;

/// <summary>The world's models as glTF binaries, the same bytes on every run (a test compares them with the checked-in files).</summary>
internal static class WorldContentWriter
{
    /// <summary>Where under the package assets the models go.</summary>
    public static readonly string Folder = Path.Combine("World", "Models");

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
            yield return (name, writer.ToGlb());
        }
    }
}
