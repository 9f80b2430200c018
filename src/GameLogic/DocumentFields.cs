using System.Globalization;
using System.Text.Json;

/// <summary>
/// The numbers of the game's package documents (the level, the progression), read the one way: a value that is
/// missing takes its fallback, one of the wrong kind or out of its range is refused with a line that names it, the
/// range and what stood there (shortened, so a huge value makes no huge line).
/// </summary>
internal static class DocumentFields
{
    public static float Number(JsonElement owner, string name, float fallback, float min, float max)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out var number) || !float.IsFinite(number) || number < min || number > max)
        {
            throw new FormatException($"\"{name}\" must be a number from {Show(min)} to {Show(max)}, not {Shorten(value.GetRawText())}");
        }
        return number;
    }

    public static int Int(JsonElement owner, string name, int fallback, int min, int max) =>
        owner.TryGetProperty(name, out var value) ? IntValue(value, "\"" + name + "\"", min, max) : fallback;

    /// <summary>A whole number that <paramref name="where"/> names, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int IntValue(JsonElement value, string where, int min, int max)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < min || number > max)
        {
            throw new FormatException($"{where} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {Shorten(value.GetRawText())}");
        }
        return number;
    }

    public static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    public static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
