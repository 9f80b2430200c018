/*
 * Turns glTF materials into JSON material documents and adds them, with the images they need, to
 * the asset list of the import. A mesh asks MaterialAsset for a location; on the first request
 * AddMaterial has MaterialDocument build the document, and later requests get the stored location.
 * While the document is built, TextureOf resolves each image and ScaleOffset its transform, and
 * MergeProperties lays the side file's values on top. The location caches last as long as the
 * import object, so materials and images shared between primitives are written once.
 */
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Tovra.Pack.Gltf;

internal sealed partial class GltfImport
{
    /// <summary>The shader of lit materials when the side file names none.</summary>
    public const string LitShader = "Standard";

    /// <summary>
    /// Used for unlit materials whose alpha mode is not BLEND, so an unlit MASK material gets it
    /// too, along with its cutoff and keyword.
    /// </summary>
    public const string UnlitShader = "Unlit/Texture";

    public const string UnlitTransparentShader = "Unlit/Transparent";

    /// <summary>
    /// Keyed by the material's index in the file and not by its name, so two materials with the
    /// same name stay two assets.
    /// </summary>
    private readonly Dictionary<int, string> materialAssets = [];
    /// <summary>
    /// Keyed by image index. A null value is a real entry: the image was looked at and has a format
    /// that is not imported, so it is not tried again.
    /// </summary>
    private readonly Dictionary<int, string?> textureAssets = [];
    /// <summary>
    /// Stays null until a primitive without a material asks for one, so a model that never needs
    /// the default material does not carry it.
    /// </summary>
    private string? defaultMaterial;

    /// <summary>The material asset of a glTF material (a plain default one for primitives that name none).</summary>
    private string? MaterialAsset(Material? material)
    {
        if (material is null)
        {
            return defaultMaterial ??= AddMaterial(null);
        }
        if (!materialAssets.TryGetValue(material.LogicalIndex, out var location))
        {
            materialAssets[material.LogicalIndex] = location = AddMaterial(material);
        }
        return location;
    }

    /// <summary>
    /// A null material gives a document with just the shader and whatever the side file sets,
    /// because everything read from glTF is skipped.
    /// </summary>
    private string AddMaterial(Material? material)
    {
        var document = MaterialDocument(material);
        var location = Location(material?.Name, material is null ? "Default" : "material" + material.LogicalIndex, ".mat");
        assets.Add((location, Json(document)));
        return location;
    }

    /// <summary>
    /// The engine material: base colour factor and texture (_Color, _MainTex, with the texture transform as a
    /// scale-offset), alpha mode (MASK: _Cutoff and _ALPHATEST_ON; BLEND: the transparent queue and
    /// _ALPHABLEND_ON), emission (_EmissionColor, _EmissionMap, _EMISSION), double-sided (_Cull 0), a normal
    /// texture (_BumpMap, _NORMALMAP); then the side file's shader and values over it.
    /// </summary>
    private JsonObject MaterialDocument(Material? material)
    {
        var keywords = new List<string>();
        var floats = new JsonObject();
        var colors = new JsonObject();
        var textures = new JsonObject();
        var scaleOffsets = new JsonObject();
        var unlit = material?.Unlit ?? false;
        var blend = material?.Alpha == AlphaMode.BLEND;
        // The side file's shader wins for every material of the model, lit or unlit.
        var document = new JsonObject
        {
            ["shader"] = settings.Shader ?? (unlit ? (blend ? UnlitTransparentShader : UnlitShader) : LitShader),
        };
        if (material is not null)
        {
            var baseColor = material.FindChannel("BaseColor");
            // White is the neutral factor: it leaves the texture, or the plain surface, unchanged
            // when there is no base colour channel.
            var factor = baseColor?.Color ?? System.Numerics.Vector4.One;
            colors["_Color"] = Numbers(factor.X, factor.Y, factor.Z, factor.W);
            if (baseColor is { } channel && TextureOf(channel) is { } texture)
            {
                textures["_MainTex"] = texture;
                // Nested under the texture on purpose: when the image is left out, no scale-offset
                // is written for a texture that is not there.
                if (ScaleOffset(channel) is { } st)
                {
                    scaleOffsets["_MainTex"] = st;
                }
            }
            switch (material.Alpha)
            {
                case AlphaMode.MASK:
                    floats["_Cutoff"] = JsonValue.Create(material.AlphaCutoff);
                    keywords.Add("_ALPHATEST_ON");
                    break;
                case AlphaMode.BLEND:
                    document["renderQueue"] = 3000;
                    keywords.Add("_ALPHABLEND_ON");
                    break;
                case AlphaMode.OPAQUE:
                default:
                    break;
            }
            if (material.FindChannel("Emissive") is { } emissive)
            {
                var e = emissive.Color;
                var map = TextureOf(emissive);
                // glTF's default emissive factor is black, so the channel alone does not mean that
                // the material glows. The keyword is set only for a colour above zero or an
                // imported map.
                if (e.X > 0f || e.Y > 0f || e.Z > 0f || map is not null)
                {
                    colors["_EmissionColor"] = Numbers(e.X, e.Y, e.Z, 1f);
                    keywords.Add("_EMISSION");
                    if (map is not null)
                    {
                        textures["_EmissionMap"] = map;
                    }
                }
            }
            if (material.FindChannel("Normal") is { } normal && TextureOf(normal) is { } bump)
            {
                textures["_BumpMap"] = bump;
                keywords.Add("_NORMALMAP");
            }
            if (material.DoubleSided)
            {
                floats["_Cull"] = 0;
            }
        }
        // Must come after everything read from glTF, since the side file's values replace those
        // under the same key, and before the keywords and sections are written into the document.
        if (settings.MaterialProperties is { } extra)
        {
            MergeProperties(extra, keywords, floats, colors, document);
        }
        if (keywords.Count > 0)
        {
            // The side file may repeat a keyword that the alpha mode or a texture added already;
            // each is written once, in order of first appearance.
            document["keywords"] = new JsonArray([.. keywords.Distinct(StringComparer.Ordinal).Select(k => (JsonNode)k)]);
        }
        Put(document, "floats", floats);
        Put(document, "colors", colors);
        Put(document, "textures", textures);
        Put(document, "scaleOffsets", scaleOffsets);
        return document;
    }

    /// <summary>
    /// Keywords are added to those present, floats and colours replace key by key, and vectors and
    /// the render queue are set whole. A known section with the wrong JSON kind, such as "floats"
    /// given as an array, fails its "when" test and ends in the exception as well.
    /// </summary>
    private void MergeProperties(JsonObject extra, List<string> keywords, JsonObject floats, JsonObject colors, JsonObject document)
    {
        foreach (var (key, value) in extra)
        {
            switch (key)
            {
                case "keywords" when value is JsonArray list:
                    keywords.AddRange(list.Select(k => k?.GetValue<string>() ?? ""));
                    break;
                case "floats" when value is JsonObject map:
                    Over(floats, map);
                    break;
                case "colors" when value is JsonObject map:
                    Over(colors, map);
                    break;
                case "vectors" when value is JsonObject map:
                    document["vectors"] = map.DeepClone();
                    break;
                case "renderQueue":
                    document["renderQueue"] = value?.DeepClone();
                    break;
                default:
                    throw new PackException($"{relative}{GltfImportSettings.SideFileSuffix}: \"materialProperties\" has keywords, floats, colors, vectors and renderQueue, not \"{key}\"");
            }
        }
    }

    private static void Over(JsonObject into, JsonObject values)
    {
        foreach (var (key, value) in values)
        {
            // A JsonNode can have only one parent, and the same side file values go into each
            // material, so a copy is attached and the settings keep theirs.
            into[key] = value?.DeepClone();
        }
    }

    /// <summary>
    /// Leaves out an empty section, so the document holds only what the material sets.
    /// </summary>
    private static void Put(JsonObject document, string section, JsonObject values)
    {
        if (values.Count > 0)
        {
            document[section] = values;
        }
    }

    /// <summary>The texture transform as the engine's scale-offset (V flipped as the UVs are); rotation is not supported.</summary>
    private JsonArray? ScaleOffset(MaterialChannel channel)
    {
        if (channel.TextureTransform is not { } transform)
        {
            return null;
        }
        if (transform.Rotation != 0f)
        {
            Warn("texture rotation", "rotates a texture (KHR_texture_transform); the engine only scales and offsets, the rotation is ignored");
        }
        if (transform.TextureCoordinateOverride is { } set && set != channel.TextureCoordinate)
        {
            Warn("texture uv override", "moves a texture to another UV set (KHR_texture_transform); the material keeps the first");
        }
        var s = transform.Scale;
        var o = transform.Offset;
        // With v = 1 - V on both sides of glTF's v * s + o, the engine's offset becomes 1 - s - o.
        // For a scale of 0.5 and an offset of 0.25, V = 0 is v = 1, which maps to 0.75, or 0.25 in
        // the engine: 1 - 0.5 - 0.25.
        return Numbers(s.X, s.Y, o.X, 1f - s.Y - o.Y);
    }

    /// <summary>The texture asset of a channel's image: a PNG or JPEG beside the model where it lands in the same bundle, else one of the model's own.</summary>
    private string? TextureOf(MaterialChannel channel)
    {
        if (channel.Texture?.PrimaryImage is not { } image)
        {
            if (channel.Texture?.FallbackImage is { } fallback)
            {
                image = fallback;
            }
            else
            {
                return null;
            }
        }
        // Stands before the cache lookup, so a second use of a known image through another UV set
        // is still reported.
        if (channel.TextureCoordinate != 0)
        {
            Warn("texture uv set", "maps a texture with its second UV set; the engine's materials use the first");
        }
        if (textureAssets.TryGetValue(image.LogicalIndex, out var known))
        {
            return known;
        }
        var content = image.Content;
        string? location;
        if (!content.IsPng && !content.IsJpg)
        {
            Warn("image format " + content.FileExtension, $"has a {content.FileExtension} image; the engine reads PNG and JPEG only, the texture is left out");
            location = null;
        }
        else if (reader.SourceOf(content.Content) is { } file && sameBundle(reader.RelativeOf(file)))
        {
            // Adds nothing to the assets: the material points straight at the file beside the
            // model.
            location = "Assets/" + locationPrefix + reader.RelativeOf(file);
        }
        else
        {
            var name = image.Name ?? (reader.SourceOf(content.Content) is { } beside ? Path.GetFileNameWithoutExtension(beside) : "texture" + image.LogicalIndex);
            location = Location(name, "texture" + image.LogicalIndex, content.IsPng ? ".png" : ".jpg");
            // The bytes go in unchanged, without re-encoding, which is why the extension above
            // follows the content and not the source file's name.
            assets.Add((location, content.Content.ToArray()));
        }
        textureAssets[image.LogicalIndex] = location;
        return location;
    }
}
