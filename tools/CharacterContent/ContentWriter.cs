/*
 * Turns the procedural runner into asset files that refer to each other by name. Write clears the
 * output folder, then takes models from RunnerWardrobe and clips from RunnerClips and sends each
 * mesh, texture, material, clip and prefab through one local writer that also counts them. The
 * JSON builders use two kinds of link: "$asset" holds the name of another written file, and "$ref"
 * holds the id of an object inside the same prefab. Both are plain strings, so the places that
 * write a name or id and the places that refer to it must stay in step.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>
/// Writes the runner as package assets under one folder ("Character", one bundle): meshes, textures, toon
/// materials, the clips, the runner prefab (skeleton, body, clips) and one prefab per wardrobe model.
/// </summary>
internal static class ContentWriter
{
    /// <summary>
    /// Names both the folder on disk and the prefix of the asset names, so changing it moves the
    /// two together. Write deletes this folder before filling it.
    /// </summary>
    public const string Folder = "Character";
    public const string AssetRoot = "Assets/" + Folder + "/";
    public const string ToonShader = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";

    /// <summary>The buffers an equipment and a hair model carry on their root (they live in the shell's global namespace).</summary>
    public const string EquipBuffer = "EquipModelBuffer";
    public const string HairBuffer = "HairModelBuffer";

    // The equipment buffer's renderer field of each equipment slot, in slot order.
    private static readonly string[] EquipFields = ["NormalUp", "NormalHands", "NormalBotton", "NormalShoes"];

    /// <summary>
    /// Only the layout of the JSON depends on this; the instance is shared because the serializer
    /// caches its metadata per options object.
    /// </summary>
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>The asset name of a file written here ("Assets/Character/Meshes/Body.mesh").</summary>
    public static string AssetName(string kind, string file) => AssetRoot + kind + "/" + file;

    /// <summary>
    /// Returns the number of files written. The wardrobe's 13 models, 14 textures, one special
    /// object and five clips give 62: 3 for the special, 13 meshes, 28 textures and materials, 12
    /// part prefabs, 5 clips and the runner.
    /// </summary>
    public static int Write(string packageAssets)
    {
        var root = Path.Combine(packageAssets, Folder);
        if (Directory.Exists(root))
        {
            // Starting from an empty folder keeps assets of renamed or removed models from staying
            // in the package. Hand-made files put here are lost too.
            Directory.Delete(root, recursive: true);
        }
        var files = 0;
        void Put(string kind, string file, byte[] bytes)
        {
            var path = Path.Combine(root, kind, file);
            // Creates the kind's folder on first use and does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            files++;
        }
        // Fetched before the models because each part prefab below needs the specials that its
        // model owns.
        var specials = RunnerWardrobe.Specials();
        foreach (var special in specials)
        {
            Put("Meshes", special.Name + ".mesh", MeshFormat.Write(special.Mesh));
            foreach (var texture in special.Textures)
            {
                Put("Textures", texture.name + ".png", texture.EncodeToPNG());
                // The material shares its file stem with the texture, which is how Material and
                // Renderer can find both from the texture's name alone.
                Put("Materials", texture.name + ".mat", Json(Material(texture.name)));
            }
        }
        foreach (var model in RunnerWardrobe.All())
        {
            Put("Meshes", model.Name + ".mesh", MeshFormat.Write(model.Mesh));
            foreach (var texture in model.Textures)
            {
                Put("Textures", texture.name + ".png", texture.EncodeToPNG());
                Put("Materials", texture.name + ".mat", Json(Material(texture.name)));
            }
            // The body has an empty slot and gets no prefab of its own; it is worn by the runner
            // prefab instead.
            if (model.Slot.Length > 0)
            {
                // Specials are matched by owner name, so the quiver goes to Top_B and the other
                // models get an empty array.
                Put("Prefabs", model.Name + ".prefab", Json(PartPrefab(model, [.. specials.Where(x => x.Owner == model.Name)])));
            }
        }
        foreach (var clip in RunnerClips.All())
        {
            Put("Clips", clip.Name + ".anim", Json(Clip(clip)));
        }
        // Relies on the wardrobe listing the body first. The prefab names the body's mesh and
        // materials, which the loop above has already written.
        Put("Prefabs", "Runner.prefab", Json(RunnerPrefab(RunnerWardrobe.All()[0])));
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

    private static JsonObject Material(string texture) => new()
    {
        ["shader"] = ToonShader,
        ["keywords"] = new JsonArray("TCP2_RIMDIR"),
        ["floats"] = new JsonObject { ["_RimMin"] = 0.65, ["_RimMax"] = 1.0, ["_Outline"] = 0.012 },
        ["colors"] = new JsonObject
        {
            ["_Color"] = new JsonArray(1, 1, 1, 1),
            ["_RimColor"] = new JsonArray(1, 1, 1, Math.Round(140 / 255.0, 6)),
            ["_OutlineCol"] = new JsonArray(0.12, 0.09, 0.09, 1),
        },
        ["vectors"] = new JsonObject { ["_RimDir"] = new JsonArray(0, 0, 1, 0) },
        ["textures"] = new JsonObject { ["_MainTex"] = AssetName("Textures", texture + ".png") },
    };

    /// <summary>
    /// Bone names become full paths such as "Skeleton/Hips/Spine", counted from the object that
    /// carries the Animation component. RunnerPrefab therefore has to keep the skeleton as a direct
    /// child of that object.
    /// </summary>
    private static JsonObject Clip(RunnerClips.Clip clip)
    {
        var curves = new JsonArray();
        foreach (var c in clip.Curves)
        {
            var keys = new JsonArray();
            foreach (var (time, value) in c.Keys)
            {
                // Rounding to four decimals strips float noise: 0.95f widens to 0.949999988 and is
                // written as 0.95.
                keys.Add(new JsonObject { ["time"] = Math.Round(time, 4), ["value"] = Math.Round(value, 4) });
            }
            curves.Add(new JsonObject { ["path"] = RunnerSkeleton.PathOf(c.Bone), ["property"] = c.Property, ["keys"] = keys });
        }
        return new JsonObject { ["name"] = clip.Name, ["wrapMode"] = clip.WrapMode, ["length"] = clip.Length, ["curves"] = curves };
    }

    /// <summary>
    /// The order of both arrays matters. Bones follow the index order the mesh weights use, and
    /// materials follow the sub-meshes. Every bone id named here must exist in the prefab that
    /// holds the renderer, and the model needs at least one bone to serve as the root.
    /// </summary>
    private static JsonObject Renderer(PartModel model) => new()
    {
        ["type"] = typeof(SkinnedMeshRenderer).FullName,
        ["fields"] = new JsonObject
        {
            ["m_Mesh"] = Asset("Meshes", model.Name + ".mesh"),
            ["m_Materials"] = new JsonArray([.. model.Textures.Select(t => (JsonNode)Asset("Materials", t.name + ".mat"))]),
            ["m_Bones"] = new JsonArray([.. model.BoneNames.Select(b => (JsonNode)new JsonObject { ["$ref"] = "bone:" + b })]),
            ["m_RootBone"] = new JsonObject { ["$ref"] = "bone:" + model.BoneNames[0] },
        },
    };

    /// <summary>
    /// The skeleton and the body are siblings, and the renderer reaches the bones by id. The tree
    /// holds all the bones, so other models' bone names have a match there as well.
    /// </summary>
    private static JsonObject RunnerPrefab(PartModel body)
    {
        var clips = RunnerClips.All();
        var skeleton = new JsonObject { ["name"] = RunnerSkeleton.RootName, ["children"] = BoneTree(null) };
        return new JsonObject
        {
            ["root"] = new JsonObject
            {
                ["name"] = "Runner",
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = typeof(Animation).FullName,
                    ["fields"] = new JsonObject
                    {
                        ["m_Animation"] = Asset("Clips", "run.anim"),
                        ["m_Animations"] = new JsonArray([.. clips.Select(c => (JsonNode)Asset("Clips", c.Name + ".anim"))]),
                        ["m_PlayAutomatically"] = true,
                    },
                }),
                ["children"] = new JsonArray(skeleton, new JsonObject { ["name"] = body.Name, ["components"] = new JsonArray(Renderer(body)) }),
            },
        };
    }

    /// <summary>
    /// Calls itself once per bone to collect the children of that bone; null starts at the top
    /// bone. A leaf returns an empty array, which ends the recursion.
    /// </summary>
    private static JsonArray BoneTree(string? parent)
    {
        var children = new JsonArray();
        foreach (var (name, boneParent, position) in RunnerSkeleton.Bones)
        {
            if (boneParent != parent)
            {
                continue;
            }
            // Bones are unrotated at bind time, so subtraction alone turns a model-space position
            // into a local one: the spine at 1.08 under hips at 0.95 gets y = 0.13.
            var local = position - (parent is null ? Vector3.zero : RunnerSkeleton.PositionOf(parent));
            var bone = new JsonObject { ["name"] = name, ["id"] = "bone:" + name, ["position"] = Vector(local) };
            var below = BoneTree(name);
            if (below.Count > 0)
            {
                bone["children"] = below;
            }
            children.Add(bone);
        }
        return children;
    }

    /// <summary>
    /// A model on its own: its bones (flat, at their bind positions, so it stands where it would be worn) with its
    /// special objects under theirs, its renderer, and on the root the buffer that names the renderer of its slot.
    /// </summary>
    private static JsonObject PartPrefab(PartModel model, SpecialModel[] specials)
    {
        var bones = new JsonArray();
        foreach (var b in model.BoneNames)
        {
            // The position stays in model space because these bones all hang directly under
            // "Bones", which has no offset, and not under each other.
            var bone = new JsonObject { ["name"] = b, ["id"] = "bone:" + b, ["position"] = Vector(RunnerSkeleton.PositionOf(b)) };
            // A special is placed only if its bone is among the model's own bones, while Buffer
            // refers to it in either case. The quiver hangs on Chest, which Top_B uses through
            // Torso.
            var hanging = new JsonArray([.. specials.Where(x => x.Bone == b).Select(x => (JsonNode)SpecialObject(x))]);
            if (hanging.Count > 0)
            {
                bone["children"] = hanging;
            }
            bones.Add(bone);
        }
        // The same name builds the object's id and the reference handed to Buffer, so it is worked
        // out once.
        var rendererObject = RendererObjectName(model);
        var root = new JsonObject
        {
            ["name"] = model.Name,
            ["children"] = new JsonArray(
                new JsonObject { ["name"] = "Bones", ["children"] = bones },
                new JsonObject { ["name"] = rendererObject, ["id"] = "part:" + rendererObject, ["components"] = new JsonArray(Renderer(model)) }),
        };
        if (Buffer(model, "part:" + rendererObject, specials) is { } buffer)
        {
            root["components"] = new JsonArray(buffer);
        }
        return new JsonObject { ["root"] = root };
    }

    /// <summary>The model buffer of an equipment or hair model; weapons have none (no buffer serves their slot).</summary>
    private static JsonObject? Buffer(PartModel model, string rendererId, SpecialModel[] specials)
    {
        var slot = Array.IndexOf(RunnerWardrobe.Slots, model.Slot);
        var fields = new JsonObject();
        string type;
        if (slot is >= 0 and < 4)
        {
            type = EquipBuffer;
            // EquipFields is indexed by slot number, so its order has to match the first four
            // entries of RunnerWardrobe.Slots.
            fields[EquipFields[slot]] = Ref(rendererId);
            if (slot == 0)
            {
                // No top of its own for the alternative top mode: the normal top serves there too.
                fields["BigBarUp"] = Ref(rendererId);
            }
        }
        else if (model.Slot == "Hair")
        {
            type = HairBuffer;
            fields["NormalHair"] = Ref(rendererId);
        }
        else
        {
            // Null tells PartPrefab to leave the components off the root.
            return null;
        }
        if (specials.Length > 0)
        {
            // Added for equipment and hair alike, and left out entirely when the model owns no
            // specials.
            fields["SpecialGobjs"] = new JsonArray([.. specials.Select(x => (JsonNode)new JsonObject
            {
                ["IndexType"] = model.Slot,
                ["SpecialGobj"] = Ref("special:" + x.Name),
                ["CanHideSpecialGobj"] = true,
            })]);
        }
        return new JsonObject { ["type"] = type, ["fields"] = fields };
    }

    /// <summary>
    /// Rigid, so it uses a mesh filter and a plain renderer without bones. It gets no position of
    /// its own and follows the bone it is nested under.
    /// </summary>
    private static JsonObject SpecialObject(SpecialModel special) => new()
    {
        ["name"] = special.Name,
        ["id"] = "special:" + special.Name,
        ["components"] = new JsonArray(
            new JsonObject { ["type"] = typeof(MeshFilter).FullName, ["fields"] = new JsonObject { ["m_Mesh"] = Asset("Meshes", special.Name + ".mesh") } },
            new JsonObject
            {
                ["type"] = typeof(MeshRenderer).FullName,
                ["fields"] = new JsonObject { ["m_Materials"] = new JsonArray([.. special.Textures.Select(t => (JsonNode)Asset("Materials", t.name + ".mat"))]) },
            }),
    };

    /// <summary>
    /// Returns a new object on each call because a JsonNode can have only one parent; sharing one
    /// between "NormalUp" and "BigBarUp" would throw.
    /// </summary>
    private static JsonObject Ref(string id) => new() { ["$ref"] = id };

    private static JsonObject Asset(string kind, string file) => new() { ["$asset"] = AssetName(kind, file) };

    /// <summary>
    /// Rounds as Clip does, so differences of float positions stay short in the file.
    /// </summary>
    private static JsonArray Vector(Vector3 v) => new(Math.Round(v.x, 4), Math.Round(v.y, 4), Math.Round(v.z, 4));
}
