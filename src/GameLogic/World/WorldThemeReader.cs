/*
 * Turns the JSON text of a world theme into a WorldTheme, checking values as they are read. Read
 * fetches the four optional sections, passes them and the root to small typed readers, and reads
 * the rows last. Those readers return a fallback for an absent value, where one exists, and throw
 * a FormatException for a value they refuse. Read catches that exception and puts the theme's name
 * before its message, so messages here start with a verb, as in "has a ...". No state is kept
 * between calls.
 */
using System.Globalization;
using System.Text.Json;
using Tovra.Engine;

/// <summary>
/// Reads a theme document. One that does not parse, or a value out of its range, is refused with one line that says
/// where; the caller then plays <see cref="WorldTheme.Default"/> and says so.
/// </summary>
public static class WorldThemeReader
{
    /// <summary>
    /// SceneryStreamer builds two strips for each row, one per side, so 8 rows make 16 strips, each
    /// with its own ring of models.
    /// </summary>
    public const int MaxRows = 8;
    public const int MaxModelsPerRow = 16;

    /// <summary>
    /// Exactly one half of the returned pair is null: Problem on success, Theme on refusal. The
    /// name is not checked; it only labels the theme and the messages.
    /// </summary>
    public static (WorldTheme? Theme, string? Problem) Read(string name, string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, $"the theme \"{name}\" is empty");
        }
        try
        {
            // The document is disposed on leaving the block, so the theme may hold only copied
            // strings and numbers, never a JsonElement.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("is not a JSON object");
            }
            // Fallbacks are taken value by value: a document that gives only "fog.start" keeps the
            // default fog end and colour. Rows have no such fallback and must be given.
            var d = WorldTheme.Default;
            var sky = Section(root, "sky");
            var fog = Section(root, "fog");
            var sun = Section(root, "sun");
            var silhouette = Section(root, "silhouette");
            var theme = new WorldTheme
            {
                Name = name,
                SkyTop = ColorOf(sky, "top", d.SkyTop),
                SkyHorizon = ColorOf(sky, "horizon", d.SkyHorizon),
                FogColor = ColorOf(fog, "color", d.FogColor),
                FogStart = Number(fog, "start", d.FogStart, 0f, 1000f),
                FogEnd = Number(fog, "end", d.FogEnd, 1f, 2000f),
                SunDirection = Direction(sun, "direction", d.SunDirection),
                SunColor = ColorOf(sun, "color", d.SunColor),
                SunIntensity = Number(sun, "intensity", d.SunIntensity, 0f, 4f),
                Ambient = ColorOf(root, "ambient", d.Ambient),
                Pavement = ColorOf(root, "pavement", d.Pavement),
                Ground = ColorOf(root, "ground", d.Ground),
                Road = ColorOf(root, "road", d.Road),
                Silhouette = ModelName(silhouette, "model", d.Silhouette),
                SilhouetteColor = ColorOf(silhouette, "color", d.SilhouetteColor),
                Rows = Rows(root),
            };
            // Checked on the finished theme because either end may be a default: a start of 200
            // without an end meets the default end of 160 and is refused. Equal values are refused
            // too.
            if (theme.FogEnd <= theme.FogStart)
            {
                throw new FormatException($"has its fog's end ({Show(theme.FogEnd)}) before its start ({Show(theme.FogStart)})");
            }
            return (theme, null);
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added for the reader of the message.
            return (null, $"the theme \"{name}\" is not valid JSON (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ")");
        }
        catch (FormatException e)
        {
            return (null, $"the theme \"{name}\" " + e.Message);
        }
    }

    /// <summary>
    /// An absent section comes back as a default element of kind Undefined, on which TryGetProperty
    /// would throw; the readers given a section therefore test for Object first. A section that is
    /// present but null is refused.
    /// </summary>
    private static JsonElement Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            return default;
        }
        return section.ValueKind == JsonValueKind.Object ? section : throw new FormatException($"has a \"{name}\" that is not an object");
    }

    private static List<SceneryRow> Rows(JsonElement root)
    {
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array.
        if (!root.TryGetProperty("rows", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() is 0 or > MaxRows)
        {
            throw new FormatException($"must have \"rows\", a list of 1 to {MaxRows} scenery rows");
        }
        var rows = new List<SceneryRow>();
        foreach (var row in list.EnumerateArray())
        {
            // Rows are numbered from zero in messages: the count is taken before the row is added,
            // so the first is "row 0".
            var where = "row " + rows.Count.ToString(CultureInfo.InvariantCulture);
            if (row.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"has a {where} that is not an object");
            }
            var offset = Number(row, "offset", 6f, 4.5f, 80f);
            var (min, max) = Spacing(row, where);
            // Only a JSON true turns the models; a missing value, 1 or "true" counts as false and
            // is not refused.
            var faceRoad = row.TryGetProperty("faceRoad", out var face) && face.ValueKind == JsonValueKind.True;
            if (!row.TryGetProperty("models", out var models) || models.ValueKind != JsonValueKind.Array || models.GetArrayLength() is 0 or > MaxModelsPerRow)
            {
                throw new FormatException($"has a {where} without \"models\", a list of 1 to {MaxModelsPerRow} models");
            }
            var read = new List<SceneryModel>();
            foreach (var model in models.EnumerateArray())
            {
                if (model.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException($"has a model of {where} that is not an object");
                }
                // The null fallback makes the name compulsory. A weight of at least 1 keeps the
                // total that SceneryStreamer draws from above zero.
                read.Add(new SceneryModel(ModelName(model, "name", null), Int(model, "weight", 1, 1, 100), Size(model)));
            }
            rows.Add(new SceneryRow(offset, min, max, faceRoad, read));
        }
        return rows;
    }

    /// <summary>
    /// The least spacing sizes the streamer's rings by division, so its floor of 1 metre matters:
    /// (190 + 14) / 1 + 2 gives at most 206 models per strip.
    /// </summary>
    private static (float Min, float Max) Spacing(JsonElement row, string where)
    {
        if (!row.TryGetProperty("spacing", out var spacing))
        {
            return (6f, 10f);
        }
        if (spacing.ValueKind != JsonValueKind.Array || spacing.GetArrayLength() != 2
            || !spacing[0].TryGetSingle(out var min) || !spacing[1].TryGetSingle(out var max)
            || !(min >= 1f && max <= 200f && min <= max))
        {
            throw new FormatException($"has a {where} whose \"spacing\" is not [least, most] metres from 1 to 200, not {spacing.GetRawText()}");
        }
        return (min, max);
    }

    private static Vector3 Size(JsonElement model)
    {
        if (!model.TryGetProperty("size", out var size))
        {
            return new Vector3(2f, 3f, 2f);
        }
        var v = Triple(size, "size");
        return v.x is > 0f and <= 100f && v.y is > 0f and <= 100f && v.z is > 0f and <= 100f
            ? v
            : throw new FormatException($"has a model \"size\" outside 0 to 100 metres: {size.GetRawText()}");
    }

    /// <summary>
    /// A given vector is scaled to length 1, so (0, -2, 0) becomes (0, -1, 0); one no longer than
    /// about 0.001 is refused. The fallback is returned as it stands.
    /// </summary>
    private static Vector3 Direction(JsonElement owner, string name, Vector3 fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        var v = Triple(value, name);
        return v.sqrMagnitude > 1e-6f ? v.normalized : throw new FormatException($"has a \"{name}\" of no length");
    }

    private static Vector3 Triple(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3
            || !value[0].TryGetSingle(out var x) || !value[1].TryGetSingle(out var y) || !value[2].TryGetSingle(out var z)
            || !float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z))
        {
            throw new FormatException($"has a \"{name}\" that is not three numbers: {value.GetRawText()}");
        }
        return new Vector3(x, y, z);
    }

    /// <summary>A model's file name without its extension: letters, digits, '-' and '_'.</summary>
    private static string ModelName(JsonElement owner, string name, string? fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value))
        {
            return fallback ?? throw new FormatException($"has a model without a \"{name}\"");
        }
        // A value that is not a string becomes empty text, which the length test below then
        // refuses.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        return text.Length is > 0 and <= 40 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            ? text
            : throw new FormatException($"has a model name that is not letters, digits, '-' and '_': {value.GetRawText()}");
    }

    private static Color ColorOf(JsonElement owner, string name, Color fallback)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        // The length test leaves exactly six digits, and AllowHexSpecifier admits no sign or
        // spaces among them.
        if (text.Length != 7 || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            throw new FormatException($"has a \"{name}\" that is no colour of the form \"#rrggbb\": {value.GetRawText()}");
        }
        // Red is in the highest byte: "#ff8000" gives 1, 128 / 255 (about 0.5) and 0, always
        // opaque.
        return new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    /// <summary>
    /// Both bounds are inclusive and apply only to a value in the document; the fallback is not
    /// tested against them.
    /// </summary>
    private static float Number(JsonElement owner, string name, float fallback, float min, float max)
    {
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number) || number < min || number > max)
        {
            throw new FormatException($"has a \"{name}\" that is not a number from {Show(min)} to {Show(max)}: {value.GetRawText()}");
        }
        return number;
    }

    /// <summary>
    /// Expects an owner already known to be an object, unlike Number, which also accepts an absent
    /// section.
    /// </summary>
    private static int Int(JsonElement owner, string name, int fallback, int min, int max)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        // TryGetInt32 fails on a fraction or an exponent, so 2.0 is refused as well as 2.5.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < min || number > max)
        {
            throw new FormatException($"has a \"{name}\" that is not a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}: {value.GetRawText()}");
        }
        return number;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the device's language.
    /// </summary>
    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
