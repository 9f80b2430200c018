using Tovra.Engine;

/// <summary>
/// Reads the boot text file: a header line, then one row per line until the first blank line. Fields
/// are split at runs of spaces and tabs, so inside a text "_" stands for a space and "\n" (backslash, n)
/// for a line break.
/// </summary>
internal static class LocalizationDataReader
{
    public const int FieldCount = 13;

    public static void Read(string text, Dictionary<string, LocalizationData> into)
    {
        var lines = text.Split('\n');
        for (var i = 1; i < lines.Length; i++)
        {
            var line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
            {
                return;
            }
            var fields = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (fields.Length < FieldCount)
            {
                Log.Error("LocalizationData row " + (i + 1) + " has " + fields.Length + " fields, " + FieldCount + " are needed; skipped");
                continue;
            }
            var key = fields[0];
            if (into.ContainsKey(key))
            {
                Log.Error("LocalizationData相同的数据 key = " + key);
                continue;
            }
            into[key] = new LocalizationData
            {
                English = Unescape(fields[1]),
                ChineseSimplified = Unescape(fields[2]),
                ChineseTraditional = Unescape(fields[3]),
                Korean = Unescape(fields[4]),
                Japanese = Unescape(fields[5]),
                German = Unescape(fields[6]),
                French = Unescape(fields[7]),
                Portuguese = Unescape(fields[8]),
                Spanish = Unescape(fields[9]),
                Arabic = Unescape(fields[10]),
                Russian = Unescape(fields[11]),
                Vietnamese = Unescape(fields[12]),
            };
        }
    }

    private static string Unescape(string field) =>
        field.Replace('_', ' ').Replace("\\n", "\n", StringComparison.Ordinal);
}
