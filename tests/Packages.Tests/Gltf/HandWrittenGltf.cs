/*
 * Builds small glTF documents in memory, sound or deliberately inconsistent. Accessor appends a
 * block to the shared byte list and records its view and accessor; callers put the returned index
 * into the mesh JSON under Root. Json joins both halves, so blocks must be added before it is
 * called. Triangle runs the whole sequence and returns a model to alter.
 */
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;

namespace Tovra.Packages.Tests.Gltf;

/// <summary>
/// A glTF file written by hand, as JSON: binary blocks become one buffer (embedded as base64, or a file beside the
/// model), each block one buffer view with one accessor. Small enough to break on purpose.
/// </summary>
internal sealed class HandWrittenGltf
{
    private readonly List<byte> buffer = [];
    private readonly JsonArray bufferViews = [];
    private readonly JsonArray accessors = [];

    /// <summary>
    /// Scene 0 lists node 0 (that 0 is an array element, not a capacity), so the reference resolves
    /// only once a node has been added.
    /// </summary>
    public JsonObject Root { get; } = new()
    {
        ["asset"] = new JsonObject { ["version"] = "2.0" },
        ["scene"] = 0,
        ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
        ["nodes"] = new JsonArray(),
        ["meshes"] = new JsonArray(),
        ["materials"] = new JsonArray(),
    };

    /// <summary>An accessor over <paramref name="values"/>; returns its index.</summary>
    public int Accessor<T>(T[] values, string type, int componentType = 5126, int? count = null, bool indices = false)
        where T : unmanaged
    {
        // Each block starts on a 4-byte boundary: after three ushort values (6 bytes) two zeros
        // are added and the next block starts at 8.
        while (buffer.Count % 4 != 0)
        {
            buffer.Add(0);
        }
        var bytes = MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
        var view = new JsonObject { ["buffer"] = 0, ["byteOffset"] = buffer.Count, ["byteLength"] = bytes.Length };
        if (indices)
        {
            view["target"] = 34963;
        }
        bufferViews.Add(view);
        buffer.AddRange(bytes);
        var width = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 16 };
        // Nine floats as VEC3 give a count of 3; an explicit count overrides this, so a test can
        // claim more elements than the data holds. componentType is not checked against T.
        var accessor = new JsonObject
        {
            ["bufferView"] = bufferViews.Count - 1,
            ["componentType"] = componentType,
            ["count"] = count ?? (values.Length / width),
            ["type"] = type,
        };
        // Bounds are left out for NaN or infinity, which JSON numbers cannot hold: writing them
        // would throw.
        if (type == "VEC3" && !indices && values is float[] f && f.Length >= 3 && f.All(float.IsFinite))
        {
            var min = new float[3];
            var max = new float[3];
            for (var c = 0; c < 3; c++)
            {
                min[c] = Enumerable.Range(0, f.Length / 3).Min(i => f[(i * 3) + c]);
                max[c] = Enumerable.Range(0, f.Length / 3).Max(i => f[(i * 3) + c]);
            }
            accessor["min"] = new JsonArray([.. min.Select(v => (JsonNode)v)]);
            accessor["max"] = new JsonArray([.. max.Select(v => (JsonNode)v)]);
        }
        accessors.Add(accessor);
        return accessors.Count - 1;
    }

    public JsonArray Nodes => (JsonArray)Root["nodes"]!;

    public JsonArray Meshes => (JsonArray)Root["meshes"]!;

    public JsonArray Materials => (JsonArray)Root["materials"]!;

    /// <summary>The JSON with the buffer embedded, or named <paramref name="bufferFile"/> (written beside by the caller with <see cref="BufferBytes"/>).</summary>
    public string Json(string? bufferFile = null)
    {
        // A JsonNode can have only one parent, so attaching the lists themselves would make a
        // second call throw. Cloning also keeps the buffer entries out of Root.
        var root = (JsonObject)Root.DeepClone();
        root["bufferViews"] = bufferViews.DeepClone();
        root["accessors"] = accessors.DeepClone();
        root["buffers"] = new JsonArray(new JsonObject
        {
            ["byteLength"] = buffer.Count,
            ["uri"] = bufferFile ?? "data:application/octet-stream;base64," + Convert.ToBase64String([.. buffer]),
        });
        return root.ToJsonString();
    }

    public byte[] BufferBytes => [.. buffer];

    /// <summary>One triangle in the XY plane facing +Z (no normals), with a red base-colour material.</summary>
    public static HandWrittenGltf Triangle(float[]? positions = null, uint[]? indices = null)
    {
        var gltf = new HandWrittenGltf();
        // By default the positions fill bytes 0 to 35 and the indices 36 to 47, without padding.
        var position = gltf.Accessor(positions ?? [0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f], "VEC3");
        var index = gltf.Accessor(indices ?? [0u, 1u, 2u], "SCALAR", componentType: 5125, indices: true);
        gltf.Materials.Add(new JsonObject
        {
            ["name"] = "Red",
            ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 0, 0, 1) },
        });
        gltf.Meshes.Add(new JsonObject
        {
            ["name"] = "Triangle",
            ["primitives"] = new JsonArray(new JsonObject
            {
                ["attributes"] = new JsonObject { ["POSITION"] = position },
                ["indices"] = index,
                ["material"] = 0,
            }),
        });
        // The node moves the corner at (1, 0, 0) to (3, 0, 0), so a reader that ignores node
        // transforms yields different positions.
        gltf.Nodes.Add(new JsonObject { ["name"] = "Sign", ["mesh"] = 0, ["translation"] = new JsonArray(2, 0, 0) });
        return gltf;
    }
}
