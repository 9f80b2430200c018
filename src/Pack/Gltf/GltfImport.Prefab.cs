using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using Num = System.Numerics;

namespace Tovra.Pack.Gltf;

internal sealed partial class GltfImport
{
    private const string RootId = "node:root";

    /// <summary>
    /// The prefab: a root object named after the file (with an <c>Animation</c> of the clips, the first or the
    /// side file's default playing automatically) holding the scene's nodes, each with its transform, its renderer
    /// and the side file's components for it.
    /// </summary>
    private JsonObject BuildPrefab(Scene scene, List<(string Name, string Location)> clips)
    {
        var nodesByName = model.LogicalNodes.GroupBy(NodeName).ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var extra = settings.Components.ToLookup(c => c["node"]?.GetValue<string>() ?? "");
        foreach (var group in extra)
        {
            if (group.Key.Length > 0 && group.Key != RootName && !nodesByName.ContainsKey(group.Key))
            {
                throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: puts a component on the node '{group.Key}', which the file does not have");
            }
        }
        var rootComponents = new JsonArray();
        if (clips.Count > 0)
        {
            var playing = settings.DefaultClip is { } name ? clips.First(c => c.Name == name) : clips[0];
            rootComponents.Add(new JsonObject
            {
                ["type"] = "Tovra.Engine.Animation",
                ["fields"] = new JsonObject
                {
                    ["m_Animation"] = Asset(playing.Location),
                    ["m_Animations"] = new JsonArray([.. clips.Select(c => (JsonNode)Asset(c.Location))]),
                    ["m_PlayAutomatically"] = true,
                },
            });
        }
        // A node named like the file is that node; the root answers to its name only when no node has it.
        foreach (var component in nodesByName.ContainsKey(RootName) ? extra[""] : extra[""].Concat(extra[RootName]))
        {
            rootComponents.Add(SideComponent(component, nodesByName));
        }
        var root = new JsonObject { ["name"] = RootName, ["id"] = RootId };
        if (rootComponents.Count > 0)
        {
            root["components"] = rootComponents;
        }
        var children = new JsonArray([.. scene.VisualChildren.Select(n => (JsonNode)NodeObject(n, extra, nodesByName))]);
        if (children.Count > 0)
        {
            root["children"] = children;
        }
        return new JsonObject { ["root"] = root };
    }

    private static string NodeName(Node node) => string.IsNullOrEmpty(node.Name) ? "node" + node.LogicalIndex : node.Name;

    private static string NodeId(Node node) => "node:" + node.LogicalIndex;

    private JsonObject NodeObject(Node node, ILookup<string, JsonObject> extra, Dictionary<string, List<Node>> nodesByName)
    {
        var name = NodeName(node);
        var item = new JsonObject { ["name"] = name, ["id"] = NodeId(node) };
        if (!Num.Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            Warn("skewed transforms", $"node '{name}' has a transform that is no translation, rotation and scale; it is imported as near as it goes");
        }
        if (translation != Num.Vector3.Zero)
        {
            var p = axes.Point(translation);
            item["position"] = Numbers(p.x, p.y, p.z);
        }
        if (rotation != Num.Quaternion.Identity)
        {
            var q = GltfAxes.Rotation(Num.Quaternion.Normalize(rotation));
            item["quaternion"] = Numbers(q.x, q.y, q.z, q.w);
        }
        if (scale != Num.Vector3.One)
        {
            item["scale"] = Numbers(scale.X, scale.Y, scale.Z);
        }
        var components = new JsonArray();
        if (node.Mesh is { } mesh)
        {
            var skin = node.Skin;
            var (location, materials) = MeshAsset(mesh, skin);
            var materialList = new JsonArray([.. materials.Select(m => m is null ? null : (JsonNode)Asset(m))]);
            if (skin is not null)
            {
                var joints = Enumerable.Range(0, skin.JointsCount).Select(j => skin.GetJoint(j).Joint).ToList();
                components.Add(new JsonObject
                {
                    ["type"] = "Tovra.Engine.SkinnedMeshRenderer",
                    ["fields"] = new JsonObject
                    {
                        ["m_Mesh"] = Asset(location),
                        ["m_Materials"] = materialList,
                        ["m_Bones"] = new JsonArray([.. joints.Select(j => (JsonNode)Ref(NodeId(j)))]),
                        ["m_RootBone"] = Ref(NodeId(skin.Skeleton ?? joints[0])),
                    },
                });
            }
            else
            {
                components.Add(new JsonObject { ["type"] = "Tovra.Engine.MeshFilter", ["fields"] = new JsonObject { ["m_Mesh"] = Asset(location) } });
                components.Add(new JsonObject { ["type"] = "Tovra.Engine.MeshRenderer", ["fields"] = new JsonObject { ["m_Materials"] = materialList } });
            }
        }
        foreach (var component in extra[name])
        {
            components.Add(SideComponent(component, nodesByName));
        }
        if (components.Count > 0)
        {
            item["components"] = components;
        }
        var children = new JsonArray([.. node.VisualChildren.Select(c => (JsonNode)NodeObject(c, extra, nodesByName))]);
        if (children.Count > 0)
        {
            item["children"] = children;
        }
        return item;
    }

    /// <summary>A side file's component as the prefab has it: without its "node", every {"$node": NAME} turned into a reference to that node.</summary>
    private JsonObject SideComponent(JsonObject component, Dictionary<string, List<Node>> nodesByName)
    {
        var copy = (JsonObject)component.DeepClone();
        copy.Remove("node");
        return (JsonObject)ResolveNodes(copy, nodesByName)!;
    }

    private JsonNode? ResolveNodes(JsonNode? value, Dictionary<string, List<Node>> nodesByName)
    {
        switch (value)
        {
            case JsonObject o when o.Count == 1 && o["$node"] is { } target:
                var name = target.GetValue<string>();
                if (!nodesByName.TryGetValue(name, out var found))
                {
                    if (name == RootName)
                    {
                        return Ref(RootId);
                    }
                    throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: refers to the node '{name}', which the file does not have");
                }
                if (found.Count > 1)
                {
                    throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: refers to the node '{name}', but {found.Count} nodes have that name");
                }
                return Ref(NodeId(found[0]));
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    o[key] = ResolveNodes(o[key]?.DeepClone(), nodesByName);
                }
                return o;
            case JsonArray a:
                var items = a.Select(i => ResolveNodes(i?.DeepClone(), nodesByName)).ToList();
                return new JsonArray([.. items]);
            default:
                return value?.DeepClone();
        }
    }

    private static JsonObject Asset(string location) => new() { ["$asset"] = location };

    private static JsonObject Ref(string id) => new() { ["$ref"] = id };
}
