using System.Text.Json;
using System.Text.Json.Nodes;
using Tovra.Engine;
using Tovra.Pack.Gltf;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Tovra.CharacterContent;

/// <summary>
/// Writes the runner as an artist would hand it over, as glTF models under one folder ("Character", one bundle):
/// Prefabs/Runner.glb (the skeleton, the skinned body and the clips) and one Prefabs/NAME.glb per wardrobe
/// model (its bones, its skinned mesh, its special objects), textures embedded. Beside each, NAME.glb.json maps
/// the materials to the toon shader and, for equipment and hair, puts the model buffer on the prefab's root.
/// The package build imports them (docs/formats.md).
/// </summary>
internal static class ContentWriter
{
    public const string Folder = "Character";
    public const string ModelFolder = "Prefabs";
    public const string ToonShader = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";

    /// <summary>The buffers an equipment and a hair model carry on their root (they live in the shell's global namespace).</summary>
    public const string EquipBuffer = "EquipModelBuffer";
    public const string HairBuffer = "HairModelBuffer";

    /// <summary>A smooth clip turning further than this between two keys gets a key in between, so the cubic spline of its rotation stays on the turn.</summary>
    private const float MaxTurnBetweenKeys = 45f;

    // The equipment buffer's renderer field of each equipment slot, in slot order.
    private static readonly string[] EquipFields = ["NormalUp", "NormalHands", "NormalBotton", "NormalShoes"];

    /// <summary>
    /// Only the layout of the JSON depends on this; the instance is shared because the serializer
    /// caches its metadata per options object.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static int Write(string packageAssets)
    {
        var root = Path.Combine(packageAssets, Folder);
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
        var files = 0;
        void Put(string file, byte[] bytes)
        {
            var path = Path.Combine(root, ModelFolder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            files++;
        }
        var specials = RunnerWardrobe.Specials();
        var models = RunnerWardrobe.All();
        foreach (var model in models.Where(m => m.Slot.Length > 0))
        {
            var own = specials.Where(x => x.Owner == model.Name).ToArray();
            Put(model.Name + ".glb", PartModel(model, own));
            Put(model.Name + ".glb.json", Json(ImportSettings(Buffer(model, own), clips: null)));
        }
        Put("Runner.glb", RunnerModel(models[0]));
        Put("Runner.glb.json", Json(ImportSettings(null, RunnerClips.All())));
        return files;
    }

    /// <summary>The name of the object that carries a model's renderer: slot suffixes for equipment, the model's name for hair and weapons.</summary>
    public static string RendererObjectName(PartModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        // Equipment slots are 0 to 3, so Top_A gives "Top_A_0" and Boots_B gives "Boots_B_3". Hair
        // is 4, weapons are 5 and the body is -1, and these keep the plain model name.
        var slot = Array.IndexOf(RunnerWardrobe.Slots, model.Slot);
        return slot is >= 0 and <= 3 ? model.Name + "_" + slot : model.Name;
    }

    private static byte[] Json(JsonNode node) => JsonSerializer.SerializeToUtf8Bytes(node, Indented);

    /// <summary>The side file: the toon shader with its rim and outline values for every material, the clips' settings, the buffer.</summary>
    private static JsonObject ImportSettings(JsonObject? buffer, IReadOnlyList<RunnerClips.Clip>? clips)
    {
        var settings = new JsonObject();
        if (clips is not null)
        {
            settings["clips"] = new JsonObject
            {
                ["default"] = "run",
                ["wrapModes"] = new JsonObject([.. clips.Select(c => new KeyValuePair<string, JsonNode?>(c.Name, c.WrapMode))]),
            };
        }
        settings["shader"] = ToonShader;
        settings["materialProperties"] = new JsonObject
        {
            ["keywords"] = new JsonArray("TCP2_RIMDIR"),
            ["floats"] = new JsonObject { ["_RimMin"] = 0.65, ["_RimMax"] = 1.0, ["_Outline"] = 0.012 },
            ["colors"] = new JsonObject
            {
                ["_RimColor"] = new JsonArray(1, 1, 1, Math.Round(140 / 255.0, 6)),
                ["_OutlineCol"] = new JsonArray(0.12, 0.09, 0.09, 1),
            },
            ["vectors"] = new JsonObject { ["_RimDir"] = new JsonArray(0, 0, 1, 0) },
        };
        if (buffer is not null)
        {
            settings["components"] = new JsonArray(buffer);
        }
        return settings;
    }

    /// <summary>One material per texture, white, the texture embedded under its name.</summary>
    private static SharpGLTF.Schema2.Material[] Materials(GltfWriter writer, Texture2D[] textures) =>
        [.. textures.Select(t => writer.AddMaterial(t.name, Color.white, t.EncodeToPNG(), t.name))];

    /// <summary>The runner: the bone tree under the skeleton's root, the skinned body beside it, and the clips.</summary>
    private static byte[] RunnerModel(PartModel body)
    {
        var writer = new GltfWriter();
        var skeleton = writer.AddNode(RunnerSkeleton.RootName, null, Vector3.zero);
        var bones = new Dictionary<string, GltfNode>(StringComparer.Ordinal);
        foreach (var (name, parent, position) in RunnerSkeleton.Bones)
        {
            var local = position - (parent is null ? Vector3.zero : RunnerSkeleton.PositionOf(parent));
            bones[name] = writer.AddNode(name, parent is null ? skeleton : bones[parent], local);
        }
        var node = writer.AddNode(body.Name, null, Vector3.zero);
        node.Mesh = writer.AddMesh(body.Mesh, Materials(writer, body.Textures));
        node.Skin = writer.AddSkin(body.Name, [.. body.BoneNames.Select(b => bones[b])], body.Mesh.bindposes);
        foreach (var clip in RunnerClips.All())
        {
            writer.AddCubicClip(clip.Name, Channels(clip, bones));
        }
        return writer.ToGlb();
    }

    /// <summary>
    /// A model on its own: its bones (flat under "Bones", at their bind positions, so it stands where it would be
    /// worn) with its special objects under theirs, and its skinned mesh on the object its buffer names.
    /// </summary>
    private static byte[] PartModel(PartModel model, SpecialModel[] specials)
    {
        var writer = new GltfWriter();
        var holder = writer.AddNode("Bones", null, Vector3.zero);
        var bones = new List<GltfNode>();
        foreach (var b in model.BoneNames)
        {
            var bone = writer.AddNode(b, holder, RunnerSkeleton.PositionOf(b));
            foreach (var special in specials.Where(x => x.Bone == b))
            {
                writer.AddNode(special.Name, bone, Vector3.zero).Mesh = writer.AddMesh(special.Mesh, Materials(writer, special.Textures));
            }
            bones.Add(bone);
        }
        var node = writer.AddNode(RendererObjectName(model), null, Vector3.zero);
        node.Mesh = writer.AddMesh(model.Mesh, Materials(writer, model.Textures));
        node.Skin = writer.AddSkin(model.Name, bones, model.Mesh.bindposes);
        return writer.ToGlb();
    }

    /// <summary>The model buffer of an equipment or hair model, naming its nodes; weapons have none (no buffer serves their slot).</summary>
    private static JsonObject? Buffer(PartModel model, SpecialModel[] specials)
    {
        var slot = Array.IndexOf(RunnerWardrobe.Slots, model.Slot);
        var renderer = Node(RendererObjectName(model));
        var fields = new JsonObject();
        string type;
        if (slot is >= 0 and < 4)
        {
            type = EquipBuffer;
            fields[EquipFields[slot]] = renderer;
            if (slot == 0)
            {
                // No top of its own for the alternative top mode: the normal top serves there too.
                fields["BigBarUp"] = Node(RendererObjectName(model));
            }
        }
        else if (model.Slot == "Hair")
        {
            type = HairBuffer;
            fields["NormalHair"] = renderer;
        }
        else
        {
            return null;
        }
        if (specials.Length > 0)
        {
            fields["SpecialGobjs"] = new JsonArray([.. specials.Select(x => (JsonNode)new JsonObject
            {
                ["IndexType"] = model.Slot,
                ["SpecialGobj"] = Node(x.Name),
                ["CanHideSpecialGobj"] = true,
            })]);
        }
        return new JsonObject { ["type"] = type, ["fields"] = fields };
    }

    private static JsonObject Node(string name) => new() { ["$node"] = name };

    /// <summary>
    /// A clip's curves as glTF channels, one per animated bone. The engine's curves are smooth (Hermite, flat at their
    /// keys) on Euler angles and on the hips' height; glTF animates whole rotations and translations. So each bone
    /// gets cubic keys at its curves' key times (more where it turns far between two), with the rotation and its
    /// rate of change there: the spline between them follows the turn the Euler curves make.
    /// </summary>
    private static List<(GltfNode, IReadOnlyList<(float, Vector3, Vector3, Vector3)>?, IReadOnlyList<(float, Quaternion, Quaternion, Quaternion)>?)> Channels(
        RunnerClips.Clip clip, Dictionary<string, GltfNode> bones)
    {
        var channels = new List<(GltfNode, IReadOnlyList<(float, Vector3, Vector3, Vector3)>?, IReadOnlyList<(float, Quaternion, Quaternion, Quaternion)>?)>();
        foreach (var bone in clip.Curves.Select(c => c.Bone).Distinct())
        {
            var curves = clip.Curves.Where(c => c.Bone == bone).ToList();
            if (curves.FirstOrDefault(c => !c.Property.StartsWith("localEulerAngles.", StringComparison.Ordinal) && !c.Property.StartsWith("localPosition.", StringComparison.Ordinal)) is { } other)
            {
                throw new InvalidOperationException($"clip {clip.Name}: {bone} has a curve on {other.Property}; the clips are written from Euler angle and position curves");
            }
            var euler = Axes(curves, "localEulerAngles");
            var position = Axes(curves, "localPosition");
            var (_, parent, bind) = Array.Find(RunnerSkeleton.Bones, b => b.Name == bone);
            var rest = bind - (parent is null ? Vector3.zero : RunnerSkeleton.PositionOf(parent));
            Vector3 EulerAt(float t) => new(Value(euler[0], t, 0f), Value(euler[1], t, 0f), Value(euler[2], t, 0f));
            Vector3 PositionAt(float t) => new(Value(position[0], t, rest.x), Value(position[1], t, rest.y), Value(position[2], t, rest.z));
            var keyTimes = curves.SelectMany(c => c.Keys.Select(k => Round(k.Time))).Append(0f).Append(clip.Length).Distinct().Order().ToList();
            IReadOnlyList<(float, Quaternion, Quaternion, Quaternion)>? rotations = null;
            if (euler.Any(c => c is not null))
            {
                var times = Refined(keyTimes, t => Quaternion.Euler(EulerAt(t)));
                var list = new List<(float, Quaternion, Quaternion, Quaternion)>();
                var previous = Quaternion.identity;
                foreach (var t in times)
                {
                    var angles = EulerAt(t);
                    var q = Hemisphere(Quaternion.Euler(angles), previous);
                    var rate = RotationRate(angles, q, new Vector3(Slope(euler[0], t), Slope(euler[1], t), Slope(euler[2], t)));
                    list.Add((t, rate, q, rate));
                    previous = q;
                }
                rotations = list;
            }
            IReadOnlyList<(float, Vector3, Vector3, Vector3)>? positions = null;
            if (position.Any(c => c is not null))
            {
                positions = [.. keyTimes.Select(t =>
                {
                    var rate = new Vector3(Slope(position[0], t), Slope(position[1], t), Slope(position[2], t));
                    return (t, rate, PositionAt(t), rate);
                })];
            }
            channels.Add((bones[bone], positions, rotations));
        }
        return channels;
    }

    private static readonly string[] AxisNames = ["x", "y", "z"];

    /// <summary>The engine curve of each axis of <paramref name="property"/> ("localEulerAngles.x" ...), null where the clip has none; keys as the engine read them before.</summary>
    private static AnimationCurve?[] Axes(List<RunnerClips.Curve> curves, string property) =>
        [.. AxisNames.Select(axis => curves.FirstOrDefault(c => c.Property == property + "." + axis) is { } c
            ? new AnimationCurve([.. c.Keys.Select(k => new Keyframe(Round(k.Time), Round(k.Value), 0f, 0f))])
            : null)];

    private static float Round(float value) => (float)Math.Round(value, 4);

    private static float Value(AnimationCurve? curve, float time, float rest) => curve?.Evaluate(time) ?? rest;

    /// <summary>The key times with times added between two keys that turn further apart than <see cref="MaxTurnBetweenKeys"/>.</summary>
    private static List<float> Refined(List<float> times, Func<float, Quaternion> at)
    {
        var result = new List<float> { times[0] };
        for (var i = 1; i < times.Count; i++)
        {
            var (a, b) = (times[i - 1], times[i]);
            var pieces = 1;
            while (pieces < 64 && Enumerable.Range(0, pieces).Any(k => Quaternion.Angle(at(a + ((b - a) * k / pieces)), at(a + ((b - a) * (k + 1) / pieces))) > MaxTurnBetweenKeys))
            {
                pieces *= 2;
            }
            for (var k = 1; k <= pieces; k++)
            {
                result.Add(k == pieces ? b : a + ((b - a) * k / pieces));
            }
        }
        return result;
    }

    /// <summary>
    /// The rotation's rate of change per second, component by component: the Euler angles' rates (degrees per
    /// second) times how the rotation changes with each angle there, on the side of <paramref name="q"/>.
    /// </summary>
    private static Quaternion RotationRate(Vector3 angles, Quaternion q, Vector3 degreesPerSecond)
    {
        const float h = 0.01f;
        var rate = default(Quaternion);
        for (var axis = 0; axis < 3; axis++)
        {
            if (degreesPerSecond[axis] == 0f)
            {
                continue;
            }
            var step = Vector3.zero;
            step[axis] = h;
            var up = Hemisphere(Quaternion.Euler(angles + step), q);
            var down = Hemisphere(Quaternion.Euler(angles - step), q);
            var k = degreesPerSecond[axis] / (2f * h);
            rate = new Quaternion(rate.x + ((up.x - down.x) * k), rate.y + ((up.y - down.y) * k), rate.z + ((up.z - down.z) * k), rate.w + ((up.w - down.w) * k));
        }
        return rate;
    }

    /// <summary>
    /// The slope of an engine curve at <paramref name="t"/>: the derivative of its Hermite segment there, 0 at its
    /// keys (the tool's keys are flat) and for no curve.
    /// </summary>
    private static float Slope(AnimationCurve? curve, float t)
    {
        if (curve is null || curve.length < 2)
        {
            return 0f;
        }
        for (var i = 1; i < curve.length; i++)
        {
            var (a, b) = (curve[i - 1], curve[i]);
            if (t <= a.time || t >= b.time)
            {
                continue;
            }
            var dt = b.time - a.time;
            var s = (t - a.time) / dt;
            var d00 = (6f * s * s) - (6f * s);
            var d10 = (3f * s * s) - (4f * s) + 1f;
            var d01 = (-6f * s * s) + (6f * s);
            var d11 = (3f * s * s) - (2f * s);
            return ((d00 * a.value) + (d10 * dt * a.outTangent) + (d01 * b.value) + (d11 * dt * b.inTangent)) / dt;
        }
        return 0f;
    }

    /// <summary>The same rotation on the side of <paramref name="near"/>, so keys and rates do not jump between q and -q.</summary>
    private static Quaternion Hemisphere(Quaternion q, Quaternion near) =>
        Quaternion.Dot(q, near) < 0f ? new Quaternion(-q.x, -q.y, -q.z, -q.w) : q;
}
