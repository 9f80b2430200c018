using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Num = System.Numerics;

namespace Tovra.Pack.Gltf;

/// <summary>
/// Writes engine meshes, materials, node trees, skins and clips as a glTF 2.0 binary (.glb), the way a modelling
/// tool hands them over: the importer's conversion run backwards (X mirrored, lengths divided by the scale,
/// triangles wound the other way, V flipped), so importing what this writes gives the engine data back. Our
/// content tools write their models with it.
/// </summary>
public sealed class GltfWriter
{
    private readonly ModelRoot model = ModelRoot.CreateModel();
    private readonly Scene scene;
    private readonly float scale;

    public GltfWriter(float scale = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(scale);
        this.scale = scale;
        scene = model.UseScene("Scene");
    }

    /// <summary>A node under <paramref name="parent"/> (the scene when none), at a local position and rotation in engine space.</summary>
    public Node AddNode(string name, Node? parent, Engine.Vector3 position, Engine.Quaternion? rotation = null, Engine.Vector3? localScale = null)
    {
        var node = parent is null ? scene.CreateNode(name) : parent.CreateNode(name);
        var r = rotation ?? Engine.Quaternion.identity;
        var s = localScale ?? Engine.Vector3.one;
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Num.Vector3(s.x, s.y, s.z), Rotation(r), Point(position));
        return node;
    }

    /// <summary>A material with a base colour, optionally a PNG or JPEG texture (embedded under <paramref name="imageName"/>), its alpha mode and sidedness.</summary>
    public Material AddMaterial(string name, Engine.Color baseColor, byte[]? image = null, string? imageName = null, bool doubleSided = false)
    {
        var material = model.CreateMaterial(name);
        material.InitializePBRMetallicRoughness();
        material.DoubleSided = doubleSided;
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.Color = new Num.Vector4(baseColor.r, baseColor.g, baseColor.b, baseColor.a);
        if (image is not null)
        {
            var content = model.UseImage(new MemoryImage(image));
            content.Name = imageName ?? name;
            channel.SetTexture(0, content);
        }
        if (material.FindChannel("MetallicRoughness") is { } metal)
        {
            metal.SetFactor("MetallicFactor", 0f);
            metal.SetFactor("RoughnessFactor", 1f);
        }
        return material;
    }

    /// <summary>
    /// A mesh, one primitive per sub-mesh with the material of the same index: positions, normals, tangents, both
    /// UV sets, colours, and the bone weights when it has them (joint indices are those of the skin it is bound with).
    /// </summary>
    public Mesh AddMesh(Engine.Mesh source, IReadOnlyList<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(materials);
        var mesh = model.CreateMesh(source.name);
        var positions = source.vertices.Select(Point).ToArray();
        var normals = source.normals.Select(Direction).ToArray();
        var tangents = source.tangents.Select(t => new Num.Vector4(-t.x, t.y, t.z, t.w)).ToArray();
        var uv0 = source.uv.Select(Uv).ToArray();
        var uv1 = source.uv2.Select(Uv).ToArray();
        var colors = source.colors.Select(c => new Num.Vector4(c.r, c.g, c.b, c.a)).ToArray();
        var weights = source.boneWeights;
        // Every primitive shares the mesh's vertex accessors, as an exporter of a multi-material object does.
        var attributes = new Dictionary<string, Accessor>(StringComparer.Ordinal) { ["POSITION"] = Vectors(positions, DimensionType.VEC3) };
        if (normals.Length > 0)
        {
            attributes["NORMAL"] = Vectors(normals, DimensionType.VEC3);
        }
        if (tangents.Length > 0)
        {
            attributes["TANGENT"] = Vectors(tangents, DimensionType.VEC4);
        }
        if (uv0.Length > 0)
        {
            attributes["TEXCOORD_0"] = Vectors(uv0, DimensionType.VEC2);
        }
        if (uv1.Length > 0)
        {
            attributes["TEXCOORD_1"] = Vectors(uv1, DimensionType.VEC2);
        }
        if (colors.Length > 0)
        {
            attributes["COLOR_0"] = Vectors(colors, DimensionType.VEC4);
        }
        if (weights.Length > 0)
        {
            var joints = weights.SelectMany(w => new[] { (ushort)w.boneIndex0, (ushort)w.boneIndex1, (ushort)w.boneIndex2, (ushort)w.boneIndex3 }).ToArray();
            var jointAccessor = model.CreateAccessor();
            jointAccessor.SetVertexData(View(MemoryMarshal.AsBytes(joints.AsSpan()).ToArray(), BufferMode.ARRAY_BUFFER), 0, weights.Length, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, false));
            attributes["JOINTS_0"] = jointAccessor;
            attributes["WEIGHTS_0"] = Vectors([.. weights.Select(w => new Num.Vector4(w.weight0, w.weight1, w.weight2, w.weight3))], DimensionType.VEC4);
        }
        for (var s = 0; s < source.subMeshCount; s++)
        {
            var primitive = mesh.CreatePrimitive();
            foreach (var (key, accessor) in attributes)
            {
                primitive.SetVertexAccessor(key, accessor);
            }
            var indices = source.GetIndices(s);
            var wound = new uint[indices.Length];
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                wound[t] = (uint)indices[t];
                wound[t + 1] = (uint)indices[t + 2];
                wound[t + 2] = (uint)indices[t + 1];
            }
            var indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(View(MemoryMarshal.AsBytes(wound.AsSpan()).ToArray(), BufferMode.ELEMENT_ARRAY_BUFFER), 0, wound.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);
            primitive.DrawPrimitiveType = PrimitiveType.TRIANGLES;
            if (s < materials.Count)
            {
                primitive.Material = materials[s];
            }
        }
        return mesh;
    }

    /// <summary>A skin over <paramref name="joints"/> with the engine bind poses (one per joint, in the same order).</summary>
    public Skin AddSkin(string name, IReadOnlyList<Node> joints, IReadOnlyList<Engine.Matrix4x4> bindposes)
    {
        ArgumentNullException.ThrowIfNull(joints);
        ArgumentNullException.ThrowIfNull(bindposes);
        var skin = model.CreateSkin(name);
        skin.BindJoints([.. joints.Select((j, i) => (j, Matrix(bindposes[i])))]);
        return skin;
    }

    /// <summary>A clip of linear keys: positions and rotations (engine space, local) per node; a node may have either or both.</summary>
    public void AddClip(string name, IEnumerable<(Node Node, IReadOnlyList<(float Time, Engine.Vector3 Position)>? Positions, IReadOnlyList<(float Time, Engine.Quaternion Rotation)>? Rotations)> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var animation = model.CreateAnimation(name);
        foreach (var (node, positions, rotations) in channels)
        {
            if (positions is { Count: > 0 })
            {
                animation.CreateTranslationChannel(node, positions.ToDictionary(k => k.Time, k => Point(k.Position)), true);
            }
            if (rotations is { Count: > 0 })
            {
                animation.CreateRotationChannel(node, rotations.ToDictionary(k => k.Time, k => Rotation(k.Rotation)), true);
            }
        }
    }

    /// <summary>
    /// A clip of cubic spline keys (value with its in and out tangents, per second) for the positions and rotations
    /// of nodes: what a tool with smooth curves of its own exports without sampling them.
    /// </summary>
    public void AddCubicClip(string name, IEnumerable<(Node Node, IReadOnlyList<(float Time, Engine.Vector3 In, Engine.Vector3 Value, Engine.Vector3 Out)>? Positions, IReadOnlyList<(float Time, Engine.Quaternion In, Engine.Quaternion Value, Engine.Quaternion Out)>? Rotations)> channels)
    {
        ArgumentNullException.ThrowIfNull(channels);
        var animation = model.CreateAnimation(name);
        foreach (var (node, positions, rotations) in channels)
        {
            if (positions is { Count: > 0 })
            {
                animation.CreateTranslationChannel(node, positions.ToDictionary(k => k.Time, k => (Point(k.In), Point(k.Value), Point(k.Out))));
            }
            if (rotations is { Count: > 0 })
            {
                // Rotation tangents are quaternion derivatives, which mirror as the values do.
                animation.CreateRotationChannel(node, rotations.ToDictionary(k => k.Time, k => (Rotation(k.In), Rotation(k.Value), Rotation(k.Out))));
            }
        }
    }

    public byte[] ToGlb() => [.. model.WriteGLB()];

    private Num.Vector3 Point(Engine.Vector3 v) => new(-v.x / scale, v.y / scale, v.z / scale);

    private static Num.Vector3 Direction(Engine.Vector3 v) => new(-v.x, v.y, v.z);

    private static Num.Quaternion Rotation(Engine.Quaternion q) => new(q.x, -q.y, -q.z, q.w);

    private static Num.Vector2 Uv(Engine.Vector2 uv) => new(uv.x, 1f - uv.y);

    /// <summary>The importer's matrix conversion backwards: mirror on both sides, translation divided by the scale.</summary>
    private Num.Matrix4x4 Matrix(Engine.Matrix4x4 m)
    {
        var result = default(Num.Matrix4x4);
        for (var i = 0; i < 16; i++)
        {
            var row = i % 4;
            var column = i / 4;
            var value = m[i];
            if ((row == 0) != (column == 0))
            {
                value = -value;
            }
            if (column == 3 && row < 3)
            {
                value /= scale;
            }
            result[column, row] = value;
        }
        return result;
    }

    private Accessor Vectors<T>(T[] values, DimensionType dimensions)
        where T : unmanaged
    {
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(View(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), BufferMode.ARRAY_BUFFER), 0, values.Length, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }

    private BufferView View(byte[] bytes, BufferMode mode) => model.UseBufferView(bytes, 0, null, 0, mode);
}
