/*
 * Converts glTF meshes into engine mesh assets with vertex streams, sub-meshes, bone weights and
 * bind poses. MeshAsset caches by mesh and skin and calls BuildMesh, which sends each triangle
 * primitive through AddPrimitive into one shared MeshStreams; ToMesh then makes the mesh, once all
 * primitives are in. The stream lists run in parallel, so each vertex must add one entry to every
 * one of them, with a placeholder where the file has no data. Positions, normals, tangents, UVs
 * and bind poses pass through GltfAxes, and Wind reverses the triangles to match its mirror.
 */
using SharpGLTF.Schema2;
using Tovra.Engine;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Material = SharpGLTF.Schema2.Material;
using Num = System.Numerics;

namespace Tovra.Pack.Gltf;

internal sealed partial class GltfImport
{
    /// <summary>
    /// BoneWeight has four index and weight pairs, and Weight fills exactly those, so raising this
    /// number alone would not keep more influences.
    /// </summary>
    private const int MaxInfluences = 4;

    /// <summary>
    /// A skin of -1 in the key stands for the mesh without a skin; real skin indices start at 0.
    /// </summary>
    private readonly Dictionary<(int Mesh, int Skin), (string Location, string?[] Materials)> meshes = [];

    /// <summary>
    /// The mesh asset of a glTF mesh as one skin binds it (or none): one sub-mesh per triangle primitive, and the
    /// material of each. A mesh used with two skins becomes two assets, as the bind poses differ.
    /// </summary>
    private (string Location, string?[] Materials) MeshAsset(GltfMesh source, Skin? skin)
    {
        var key = (source.LogicalIndex, skin?.LogicalIndex ?? -1);
        if (meshes.TryGetValue(key, out var known))
        {
            return known;
        }
        var (mesh, materials) = BuildMesh(source, skin);
        var location = Location(source.Name, "mesh" + source.LogicalIndex, ".mesh");
        assets.Add((location, MeshFormat.Write(mesh)));
        // Entry i is the material of sub-mesh i. Primitives without a material get the location of
        // the default one.
        var result = (location, materials.Select(MaterialAsset).ToArray());
        meshes[key] = result;
        return result;
    }

    /// <summary>
    /// Sub-meshes and materials grow together, and a primitive that is not made of triangles is
    /// skipped before either, so their indices stay aligned. A mesh left with no sub-mesh at all
    /// stops the import.
    /// </summary>
    private (Engine.Mesh Mesh, List<Material?> Materials) BuildMesh(GltfMesh source, Skin? skin)
    {
        var name = source.Name ?? "mesh" + source.LogicalIndex;
        var streams = new MeshStreams();
        var subMeshes = new List<int[]>();
        var materials = new List<Material?>();
        var reduced = 0;
        var most = 0;
        // Primitives that share their vertex accessors (one object, several materials) share the vertices too.
        var shared = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
            {
                Warn("points and lines", $"mesh '{name}' has {primitive.DrawPrimitiveType} primitives; only triangles are imported");
                continue;
            }
            // Vertices cut here are counted once: a primitive that reuses earlier vertices reports
            // 0 for both counts.
            var (indices, influences, cut) = AddPrimitive(streams, primitive, name, skin, shared);
            reduced += cut;
            most = Math.Max(most, influences);
            subMeshes.Add(indices);
            materials.Add(primitive.Material);
        }
        if (subMeshes.Count == 0)
        {
            throw new PackException($"{relative}: mesh '{name}' has no triangles");
        }
        if (reduced > 0)
        {
            warn($"{relative}: mesh '{name}' has up to {most} bone weights on {reduced} vertices; kept the {MaxInfluences} largest of each and renormalised them");
        }
        // One bind pose per joint, in the skin's order, because the bone weights carry indices
        // into that same joint list. The matrices are converted with the same mirror and scale as
        // the positions; otherwise the skinned mesh would be distorted.
        var mesh = streams.ToMesh(name, subMeshes, skin is null ? [] : [.. Enumerable.Range(0, skin.JointsCount).Select(j => axes.Matrix(skin.GetJoint(j).InverseBindMatrix))]);
        return (mesh, materials);
    }

    /// <summary>Appends one primitive's vertices; returns its indices (engine winding), its most influences per vertex and how many vertices lost some.</summary>
    private (int[] Indices, int Influences, int Reduced) AddPrimitive(MeshStreams streams, MeshPrimitive primitive, string meshName, Skin? skin, Dictionary<string, int> shared)
    {
        var where = $"mesh '{meshName}' primitive {primitive.LogicalIndex}";
        var positionAccessor = primitive.GetVertexAccessor("POSITION") ?? throw new PackException($"{relative}: {where} has no positions");
        var positions = positionAccessor.AsVector3Array();
        var count = positions.Count;
        // Checked before anything is appended, so a NaN or an infinity is reported with its vertex
        // number and does not end up in the bounds or the normals.
        for (var i = 0; i < count; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new PackException($"{relative}: {where} has a position that is not a number (vertex {i})");
            }
        }
        var triangles = Triangles(primitive, count, where);
        var normals = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
        var tangents = primitive.GetVertexAccessor("TANGENT")?.AsVector4Array();
        var uv0 = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
        var uv1 = primitive.GetVertexAccessor("TEXCOORD_1")?.AsVector2Array();
        if (primitive.VertexAccessors.ContainsKey("TEXCOORD_2"))
        {
            Warn("uv sets", $"{where} has more than two UV sets; the engine keeps the first two");
        }
        // The argument is the alpha given to colours that the file stores as RGB only.
        var colors = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
        var joints0 = primitive.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
        var weights0 = primitive.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
        var joints1 = primitive.GetVertexAccessor("JOINTS_1")?.AsVector4Array();
        var weights1 = primitive.GetVertexAccessor("WEIGHTS_1")?.AsVector4Array();
        // Also guarantees that joints0 and weights0 are not null in the loop below whenever there
        // is a skin.
        if (skin is not null && (joints0 is null || weights0 is null))
        {
            throw new PackException($"{relative}: {where} is skinned but has no JOINTS_0 and WEIGHTS_0");
        }
        // Normal mapping needs tangents, so they are computed for such a material when the file
        // has none. Other primitives keep only the tangents they came with.
        var needsTangents = primitive.Material?.FindChannel("Normal")?.Texture is not null;
        // Without normals glTF asks for flat shading: every triangle gets vertices of its own.
        var flat = normals is null;
        // Two primitives share vertices only if all their attributes use the same accessors. The
        // "+t" keeps a primitive that needs tangents from reusing vertices that were never marked
        // for computing them. The skin need not be in the key, as the dictionary lives for one
        // mesh and skin.
        var vertexKey = string.Join(",", primitive.VertexAccessors.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Key + "=" + a.Value.LogicalIndex)) + (needsTangents ? "+t" : "");
        if (!flat && shared.TryGetValue(vertexKey, out var sharedStart))
        {
            return (Wind(triangles, sharedStart, flat: false), 0, 0);
        }
        // Source vertex for each vertex to append. With flat shading, triangles (0,1,2) and
        // (2,1,3) give 0,1,2,2,1,3: six vertices, none shared. Otherwise the vertices keep their
        // order.
        var order = flat ? [.. triangles.SelectMany(t => new[] { t.A, t.B, t.C })] : Enumerable.Range(0, count).ToArray();
        var start = streams.Count;
        if (!flat)
        {
            shared[vertexKey] = start;
        }
        var influences = 0;
        var reduced = 0;
        // Room for both joint sets, four influences each. Allocated once outside the loop, because
        // stack memory is released only when the method returns.
        Span<(int Joint, float Weight)> all = stackalloc (int, float)[8];
        for (var v = 0; v < order.Length; v++)
        {
            var i = order[v];
            streams.Positions.Add(axes.Point(positions[i]));
            if (flat)
            {
                // The order holds three entries per triangle, so v / 3 is the triangle of vertex
                // v. The normal is taken in glTF space with glTF's winding and mirrored
                // afterwards, so it points out of the front. A triangle without area gets the up
                // direction, as its cross product cannot be normalised.
                var (a, b, c) = triangles[v / 3];
                var n = Num.Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                streams.Normals.Add(GltfAxes.Direction(n.LengthSquared() > 0f ? Num.Vector3.Normalize(n) : Num.Vector3.UnitY));
            }
            else
            {
                streams.Normals.Add(GltfAxes.Direction(normals![i]));
            }
            streams.Uv0.Add(uv0 is null ? default : GltfAxes.Uv(uv0[i]));
            streams.Uv1.Add(uv1 is null ? default : GltfAxes.Uv(uv1[i]));
            streams.Colors.Add(colors is null ? Color.white : new Color(colors[i].X, colors[i].Y, colors[i].Z, colors[i].W));
            streams.Tangents.Add(tangents is null ? default : GltfAxes.Tangent(tangents[i]));
            // One primitive with the data is enough to keep the stream for the whole mesh;
            // vertices of the others then hold the placeholders added above.
            streams.HasUv0 |= uv0 is not null;
            streams.HasUv1 |= uv1 is not null;
            streams.HasColors |= colors is not null;
            streams.HasTangents |= needsTangents || tangents is not null;
            if (needsTangents && tangents is null)
            {
                // The position was added at the top of the loop, so Count - 1 is the index of this
                // vertex in the whole mesh.
                streams.TangentsToCompute.Add(streams.Count - 1);
            }
            if (skin is null)
            {
                // Keeps the list in step with the positions; ToMesh drops the weights when there
                // are no bind poses.
                streams.Weights.Add(default);
                continue;
            }
            var n2 = 0;
            Gather(all, ref n2, joints0![i], weights0![i]);
            if (joints1 is not null && weights1 is not null)
            {
                Gather(all, ref n2, joints1[i], weights1[i]);
            }
            var used = all[..n2];
            // Largest first, so that the cut below drops the smallest weights.
            used.Sort(static (x, y) => y.Weight.CompareTo(x.Weight));
            // Taken before the cut, since the warning names the number of weights found in the
            // file.
            influences = Math.Max(influences, n2);
            if (n2 > MaxInfluences)
            {
                reduced++;
                used = used[..MaxInfluences];
            }
            // Only kept weights are summed, so the result adds up to 1 again. For 0.4, 0.3, 0.15,
            // 0.1 and 0.05 the last is dropped, the sum is 0.95, and the first becomes about 0.42.
            var sum = 0f;
            foreach (var (joint, _) in used)
            {
                if (joint >= skin.JointsCount)
                {
                    throw new PackException($"{relative}: {where} names joint {joint} of a skin with {skin.JointsCount} joints");
                }
            }
            foreach (var (_, weight) in used)
            {
                sum += weight;
            }
            streams.Weights.Add(Weight(used, sum));
        }
        return (Wind(triangles, start, flat), influences, reduced);
    }

    /// <summary>The engine's indices of the triangles: the mirror turns a triangle's front to the back, so each is wound the other way round.</summary>
    private static int[] Wind(List<(int A, int B, int C)> triangles, int start, bool flat)
    {
        var indices = new int[triangles.Count * 3];
        for (var t = 0; t < triangles.Count; t++)
        {
            // Flat vertices were appended three per triangle, so triangle t owns t * 3 to t * 3 +
            // 2, whatever its source indices were. Swapping b and c turns (0,1,2) into (0,2,1).
            var (a, b, c) = flat ? ((t * 3), (t * 3) + 1, (t * 3) + 2) : triangles[t];
            indices[t * 3] = start + a;
            indices[(t * 3) + 1] = start + c;
            indices[(t * 3) + 2] = start + b;
        }
        return indices;
    }

    /// <summary>
    /// Appends to what is there, so a second call adds the second joint set. Slots without weight
    /// are skipped, and their joint numbers, which mean nothing, are never checked against the
    /// skin.
    /// </summary>
    private static void Gather(Span<(int Joint, float Weight)> into, ref int n, Num.Vector4 joints, Num.Vector4 weights)
    {
        for (var k = 0; k < 4; k++)
        {
            if (weights[k] > 0f)
            {
                into[n++] = ((int)joints[k], weights[k]);
            }
        }
    }

    private static BoneWeight Weight(ReadOnlySpan<(int Joint, float Weight)> used, float sum)
    {
        // A skinned vertex without any weight follows joint 0 in full, which also avoids a
        // division by zero.
        if (used.Length == 0 || sum <= 0f)
        {
            return new BoneWeight { boneIndex0 = 0, weight0 = 1f };
        }
        (int, float) At(ReadOnlySpan<(int Joint, float Weight)> u, int k) => k < u.Length ? (u[k].Joint, u[k].Weight / sum) : (0, 0f);
        var (j0, w0) = At(used, 0);
        var (j1, w1) = At(used, 1);
        var (j2, w2) = At(used, 2);
        var (j3, w3) = At(used, 3);
        return new BoneWeight { boneIndex0 = j0, weight0 = w0, boneIndex1 = j1, weight1 = w1, boneIndex2 = j2, weight2 = w2, boneIndex3 = j3, weight3 = w3 };
    }

    /// <summary>The primitive's triangles (strips and fans unrolled), every index checked against the vertex count.</summary>
    private List<(int A, int B, int C)> Triangles(MeshPrimitive primitive, int count, string where)
    {
        // Runs before the triangles are read, so a bad index is reported with its value and not as
        // a failed lookup later. A primitive without indices uses its vertices in order and needs
        // no check.
        if (primitive.IndexAccessor is { } accessor)
        {
            var raw = accessor.AsIndicesArray();
            for (var i = 0; i < raw.Count; i++)
            {
                if (raw[i] >= (uint)count)
                {
                    throw new PackException($"{relative}: {where} has index {raw[i]} past its {count} vertices");
                }
            }
        }
        return [.. primitive.GetTriangleIndices().Select(t => (t.A, t.B, t.C))];
    }

    /// <summary>The vertex streams of a mesh being built, primitive after primitive.</summary>
    private sealed class MeshStreams
    {
        public List<Engine.Vector3> Positions { get; } = [];

        public List<Engine.Vector3> Normals { get; } = [];

        public List<Engine.Vector4> Tangents { get; } = [];

        public List<Engine.Vector2> Uv0 { get; } = [];

        public List<Engine.Vector2> Uv1 { get; } = [];

        public List<Color> Colors { get; } = [];

        public List<BoneWeight> Weights { get; } = [];

        /// <summary>
        /// Indices of vertices whose entry in Tangents is a placeholder until ComputeTangents fills
        /// it.
        /// </summary>
        public List<int> TangentsToCompute { get; } = [];

        public bool HasUv0 { get; set; }

        public bool HasUv1 { get; set; }

        public bool HasColors { get; set; }

        public bool HasTangents { get; set; }

        public int Count => Positions.Count;

        /// <summary>
        /// Call it after the last primitive has been added: it copies the lists, so vertices added
        /// later would not reach the mesh.
        /// </summary>
        public Engine.Mesh ToMesh(string name, List<int[]> subMeshes, Engine.Matrix4x4[] bindposes)
        {
            var mesh = new Engine.Mesh
            {
                name = name,
                vertices = [.. Positions],
                normals = [.. Normals],
                uv = HasUv0 ? [.. Uv0] : [],
                uv2 = HasUv1 ? [.. Uv1] : [],
                colors = HasColors ? [.. Colors] : [],
                boneWeights = bindposes.Length > 0 ? [.. Weights] : [],
                bindposes = bindposes,
            };
            mesh.subMeshCount = subMeshes.Count;
            for (var s = 0; s < subMeshes.Count; s++)
            {
                // Bounds are left out here, as they are computed once after the loop.
                mesh.SetTriangles(subMeshes[s], s, calculateBounds: false);
            }
            if (HasTangents)
            {
                mesh.tangents = ComputeTangents(subMeshes);
            }
            mesh.RecalculateBounds();
            return mesh;
        }

        /// <summary>Tangents from the first UV set for the vertices whose file gave none (per-triangle directions, summed, made orthogonal to the normal).</summary>
        private Engine.Vector4[] ComputeTangents(List<int[]> subMeshes)
        {
            var result = Tangents.ToArray();
            if (TangentsToCompute.Count == 0)
            {
                return result;
            }
            var compute = new HashSet<int>(TangentsToCompute);
            var tan = new Engine.Vector3[Count];
            var bitan = new Engine.Vector3[Count];
            foreach (var indices in subMeshes)
            {
                for (var t = 0; t + 2 < indices.Length; t += 3)
                {
                    int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                    // A triangle counts if at least one corner needs a tangent. Sums may also
                    // gather on its other corners, but the last loop writes only the marked ones,
                    // so tangents from the file stay.
                    if (!compute.Contains(a) && !compute.Contains(b) && !compute.Contains(c))
                    {
                        continue;
                    }
                    var e1 = Positions[b] - Positions[a];
                    var e2 = Positions[c] - Positions[a];
                    var d1 = Uv0[b] - Uv0[a];
                    var d2 = Uv0[c] - Uv0[a];
                    var det = (d1.x * d2.y) - (d2.x * d1.y);
                    // The determinant is twice the signed area of the triangle in UV space. Near
                    // zero, as when there are no UVs, it gives no direction, and dividing by it
                    // would blow up the sums.
                    if (MathF.Abs(det) < 1e-12f)
                    {
                        continue;
                    }
                    var r = 1f / det;
                    // Solves for the directions in which U and V grow. With edges (1,0,0) and
                    // (0,1,0) and UV steps (1,0) and (0,1), the determinant is 1, sdir is (1,0,0)
                    // and tdir is (0,1,0).
                    var sdir = ((e1 * d2.y) - (e2 * d1.y)) * r;
                    var tdir = ((e2 * d1.x) - (e1 * d2.x)) * r;
                    foreach (var v in new[] { a, b, c })
                    {
                        tan[v] += sdir;
                        bitan[v] += tdir;
                    }
                }
            }
            foreach (var v in compute)
            {
                var n = Normals[v];
                var t = (tan[v] - (n * Engine.Vector3.Dot(n, tan[v]))).normalized;
                // A normalised vector has length 1, so a value this small means that no direction
                // was left: the triangles had no UV area, or their sums cancelled out or ran along
                // the normal.
                if (t.sqrMagnitude < 0.5f)
                {
                    // Any direction across the normal will do. Up serves unless the normal is
                    // itself nearly vertical, where the cross product would come close to zero, so
                    // right takes over.
                    t = Engine.Vector3.Cross(n, MathF.Abs(n.y) < 0.9f ? Engine.Vector3.up : Engine.Vector3.right).normalized;
                }
                // The sign records whether the UVs are mirrored: -1 when the cross product of
                // normal and tangent points against the summed V direction. A vertex without a
                // usable sum gets 1.
                var w = Engine.Vector3.Dot(Engine.Vector3.Cross(n, t), bitan[v]) < 0f ? -1f : 1f;
                result[v] = new Engine.Vector4(t.x, t.y, t.z, w);
            }
            return result;
        }
    }
}
