/*
 * Turns one engine mesh into raylib meshes, one per sub-mesh, and holds them until Dispose. The
 * constructor records the source's version and vertex count, so a cache can tell when the copy is
 * stale, and then passes each sub-mesh to Upload. A sub-mesh that cannot be drawn stays at its
 * default value, and UpdateVertices and Dispose know it by its VaoId of 0. Uploaded parts each
 * carry the full vertex set and differ in their indices, which is why UpdateVertices sends the
 * same arrays to them all.
 */
using Raylib_cs;
using EngineMesh = Tovra.Engine.Mesh;
using RaylibMesh = Raylib_cs.Mesh;

namespace Tovra.Render.Gpu;

/// <summary>
/// The GPU copy of one engine mesh at one version: one buffer set per sub-mesh (16-bit indices). Skinned copies
/// are dynamic and get their positions and normals rewritten each frame.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private readonly RaylibMesh[] parts;

    public GpuMesh(EngineMesh source, bool dynamic)
    {
        Version = source.version;
        VertexCount = source.vertexCount;
        parts = new RaylibMesh[source.subMeshCount];
        // 16-bit indices reach 0 to 65535, so 65536 vertices still pass. One more logs the error
        // and leaves each part at its default, while PartCount still reports the sub-mesh count.
        if (VertexCount > ushort.MaxValue + 1)
        {
            Tovra.Engine.Log.Error($"Mesh '{source.name}' has {VertexCount} vertices; at most 65536 can be drawn.");
            return;
        }
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i] = Upload(source, i, dynamic);
        }
    }

    public int Version { get; }

    public int VertexCount { get; }

    public int PartCount => parts.Length;

    /// <summary>The frame whose skinned vertices were last sent.</summary>
    public int UpdatedFrame { get; set; } = -1;

    public ref RaylibMesh Part(int index) => ref parts[index];

    /// <summary>Rewrites every part's positions and normals (skinned meshes).</summary>
    public void UpdateVertices(ReadOnlySpan<Tovra.Engine.Vector3> positions, ReadOnlySpan<Tovra.Engine.Vector3> normals)
    {
        // Three floats per vertex: 100 vertices make 1200 bytes. Both spans must hold at least
        // VertexCount elements, because the upload reads this many bytes from their start.
        var bytes = VertexCount * 3 * sizeof(float);
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].VaoId == 0)
            {
                continue;
            }
            fixed (Tovra.Engine.Vector3* p = positions)
            {
                // Raylib numbers a mesh's buffers: 0 holds positions and, below, 2 holds normals.
                Raylib.UpdateMeshBuffer(parts[i], 0, p, bytes, 0);
            }
            fixed (Tovra.Engine.Vector3* n = normals)
            {
                Raylib.UpdateMeshBuffer(parts[i], 2, n, bytes, 0);
            }
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].VaoId != 0)
            {
                Raylib.UnloadMesh(parts[i]);
            }
            // Clearing VaoId makes a second Dispose skip the part.
            parts[i] = default;
        }
    }

    private static RaylibMesh Upload(EngineMesh source, int subMesh, bool dynamic)
    {
        var indices = source.GetIndices(subMesh);
        var descriptor = source.GetSubMesh(subMesh);
        if (indices.Length < 3 || descriptor.topology != Tovra.Engine.MeshTopology.Triangles)
        {
            return default;
        }
        var n = source.vertexCount;
        var mesh = new RaylibMesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        // The arrays come from raylib's own allocator because UnloadMesh later frees them with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        // The division drops an incomplete last triangle: 8 indices give 2 triangles and 6 copied
        // indices.
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)((indices.Length / 3) * 3 * sizeof(ushort)));
        var vertices = source.VertexSpan;
        var normals = source.NormalSpan;
        var uv = source.UvSpan;
        var colors = source.ColorSpan;
        for (var v = 0; v < n; v++)
        {
            mesh.Vertices[(v * 3) + 0] = vertices[v].x;
            mesh.Vertices[(v * 3) + 1] = vertices[v].y;
            mesh.Vertices[(v * 3) + 2] = vertices[v].z;
            // Normals, texture coordinates and colours may be shorter than the vertex array. The
            // gaps get up, zero and white, and white leaves the shaders' colour product unchanged.
            var normal = v < normals.Length ? normals[v] : Tovra.Engine.Vector3.up;
            mesh.Normals[(v * 3) + 0] = normal.x;
            mesh.Normals[(v * 3) + 1] = normal.y;
            mesh.Normals[(v * 3) + 2] = normal.z;
            var t = v < uv.Length ? uv[v] : Tovra.Engine.Vector2.zero;
            mesh.TexCoords[(v * 2) + 0] = t.x;
            mesh.TexCoords[(v * 2) + 1] = t.y;
            Tovra.Engine.Color32 c = v < colors.Length ? colors[v] : Tovra.Engine.Color.white;
            mesh.Colors[(v * 4) + 0] = c.r;
            mesh.Colors[(v * 4) + 1] = c.g;
            mesh.Colors[(v * 4) + 2] = c.b;
            mesh.Colors[(v * 4) + 3] = c.a;
        }
        for (var i = 0; i < (indices.Length / 3) * 3; i++)
        {
            mesh.Indices[i] = (ushort)indices[i];
        }
        // The upload writes the VAO and buffer ids into this local struct, so it has to run before
        // the struct is returned.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}
