/*
 * Turns the text of a level document into a RunnerLevel, or into one line saying why it was
 * refused. Read parses the JSON, fills the level field by field with the values of
 * RunnerLevel.Default as fallbacks, and hands the lane count down through Patterns to Item, which
 * bounds each item's lane by it. The helpers report a bad document by throwing FormatException,
 * and Read turns that into the returned problem text, so the first fault found ends the reading.
 * No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using static DocumentFields;

/// <summary>
/// Reads the level document. A document that does not parse, or a value out of its range, is refused with one line
/// that says where; the caller then plays <see cref="RunnerLevel.Default"/> and says so.
/// </summary>
public static class RunnerLevelReader
{
    /// <summary>The most patterns a level may have; more would only cost memory and frames.</summary>
    public const int MaxPatterns = 500;

    /// <summary>The most items one pattern may place (a pattern spans at most 500 m of three lanes).</summary>
    public const int MaxItemsPerPattern = 500;

    /// <summary>The longest pattern name; names are shown in the log.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// Exactly one half of the result is non-null: a level with no problem, or a problem with no
    /// level. Only JsonException and FormatException become problem text; another exception type
    /// passes through to the caller.
    /// </summary>
    public static (RunnerLevel? Level, string? Problem) Read(string? text)
    {
        // Blank text gets a message of its own here; the parser would report it as invalid JSON.
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, "the level document is empty");
        }
        try
        {
            // The elements read below are views into this document and die with it, so the level
            // must hold only finished strings, numbers and lists, never a JsonElement or a lazy
            // sequence over one.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, which the
            // catches below don't handle, so the kind is tested first here and in the helpers.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, "the level document is not a JSON object");
            }
            var defaults = RunnerLevel.Default;
            // Lowest and highest are both 3, so the field can only confirm the lane count.
            var lanes = Int(root, "lanes", 3, 3, 3);
            // A "rewards" that is missing or not an object becomes a default element of kind
            // Undefined. Each reward below tests for that before reading, and then takes its
            // default.
            var rewards = root.TryGetProperty("rewards", out var r) && r.ValueKind == JsonValueKind.Object ? r : default;
            var level = new RunnerLevel
            {
                Lanes = lanes,
                LaneWidth = Number(root, "laneWidth", defaults.LaneWidth, 1f, 5f),
                StartSpeed = Number(root, "startSpeed", defaults.StartSpeed, 1f, 60f),
                MaxSpeed = Number(root, "maxSpeed", defaults.MaxSpeed, 1f, 80f),
                SpeedGainPerHundredMeters = Number(root, "speedGainPerHundredMeters", defaults.SpeedGainPerHundredMeters, 0f, 20f),
                FirstPatternAt = Number(root, "firstPatternAt", defaults.FirstPatternAt, 5f, 500f),
                GapBetweenPatterns = Number(root, "gapBetweenPatterns", defaults.GapBetweenPatterns, 4f, 200f),
                GapShrinkPerHundredMeters = Number(root, "gapShrinkPerHundredMeters", defaults.GapShrinkPerHundredMeters, 0f, 100f),
                MinGapBetweenPatterns = Number(root, "minGapBetweenPatterns", defaults.MinGapBetweenPatterns, 2f, 200f),
                Theme = Name(root, "theme", defaults.Theme),
                CoinScore = rewards.ValueKind == JsonValueKind.Object ? Int(rewards, "coinScore", defaults.CoinScore, 0, 10000) : defaults.CoinScore,
                EnemyScore = rewards.ValueKind == JsonValueKind.Object ? Int(rewards, "enemyScore", defaults.EnemyScore, 0, 10000) : defaults.EnemyScore,
                MetersPerPoint = rewards.ValueKind == JsonValueKind.Object ? Number(rewards, "metersPerPoint", defaults.MetersPerPoint, 0.1f, 100f) : defaults.MetersPerPoint,
                FeverCoinStreak = rewards.ValueKind == JsonValueKind.Object ? Int(rewards, "feverCoinStreak", defaults.FeverCoinStreak, 1, 1000) : defaults.FeverCoinStreak,
                FeverSeconds = rewards.ValueKind == JsonValueKind.Object ? Number(rewards, "feverSeconds", defaults.FeverSeconds, 0.5f, 120f) : defaults.FeverSeconds,
                FeverScoreFactor = rewards.ValueKind == JsonValueKind.Object ? Int(rewards, "feverScoreFactor", defaults.FeverScoreFactor, 1, 10) : defaults.FeverScoreFactor,
                Patterns = Patterns(root, lanes),
            };
            // This needs both finished values, as either may come from the defaults: a document
            // that sets only startSpeed can still pass the default maxSpeed. Equal speeds are
            // accepted.
            if (level.MaxSpeed < level.StartSpeed)
            {
                throw new FormatException($"maxSpeed ({Show(level.MaxSpeed)}) is below startSpeed ({Show(level.StartSpeed)})");
            }
            return (level, null);
        }
        catch (JsonException e)
        {
            return (null, "the level document is not valid JSON (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ")");
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
    }

    private static List<RunnerPattern> Patterns(JsonElement root, int lanes)
    {
        // An empty list is refused like a missing one, so a level that loads has at least one
        // pattern.
        if (!root.TryGetProperty("patterns", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new FormatException("\"patterns\" must be a list of one or more patterns");
        }
        if (list.GetArrayLength() > MaxPatterns)
        {
            throw new FormatException($"\"patterns\" has {list.GetArrayLength().ToString(CultureInfo.InvariantCulture)} patterns, more than {MaxPatterns.ToString(CultureInfo.InvariantCulture)}");
        }
        var patterns = new List<RunnerPattern>();
        var index = 0;
        foreach (var pattern in list.EnumerateArray())
        {
            // Counted from zero: an unnamed third pattern is called "pattern 2", both in messages
            // and as its name.
            var where = "pattern " + index.ToString(CultureInfo.InvariantCulture);
            if (pattern.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(where + " is not an object");
            }
            var name = pattern.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : where;
            // Checked before the name is quoted anywhere; this message uses the position instead,
            // and later ones can then quote a name of bounded length.
            if (name.Length > MaxNameLength)
            {
                throw new FormatException($"{where} has a name of {name.Length.ToString(CultureInfo.InvariantCulture)} characters, more than {MaxNameLength.ToString(CultureInfo.InvariantCulture)}");
            }
            var length = Number(pattern, "length", 20f, 2f, 500f);
            var from = Number(pattern, "from", 0f, 0f, 100000f);
            // Unlike "patterns", this list must be present but may be empty, which gives a pattern
            // without items.
            if (!pattern.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"pattern \"{name}\" has no \"items\" list");
            }
            if (items.GetArrayLength() > MaxItemsPerPattern)
            {
                throw new FormatException($"pattern \"{name}\" has {items.GetArrayLength().ToString(CultureInfo.InvariantCulture)} items, more than {MaxItemsPerPattern.ToString(CultureInfo.InvariantCulture)}");
            }
            var read = new List<RunnerItem>();
            foreach (var item in items.EnumerateArray())
            {
                read.Add(Item(item, name, lanes));
            }
            patterns.Add(new RunnerPattern(name, length, read, from));
            index++;
        }
        return patterns;
    }

    /// <summary>
    /// The pattern's name serves only the error messages; lanes sets the highest lane, so 3 lanes
    /// allow 0 to 2.
    /// </summary>
    private static RunnerItem Item(JsonElement item, string pattern, int lanes)
    {
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"an item of pattern \"{pattern}\" has no \"kind\"");
        }
        var kindText = k.GetString()!;
        // The order matters: TryParse fails on an empty string, so kindText[0] is reached only
        // when there is a character. TryParse also takes numbers, so "1" could pass as a defined
        // kind without the digit test.
        if (!Enum.TryParse<RunnerItemKind>(kindText, ignoreCase: true, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(kindText[0]))
        {
            throw new FormatException($"pattern \"{pattern}\" has an item of unknown kind \"{kindText}\" (block, low, high, enemy, coins, train, magnet, multiplier, shield or jumpBoost)");
        }
        // Count, spacing and speed are read only for the kind that uses them; on another kind they
        // are ignored, even when out of range.
        return new RunnerItem(
            kind,
            Int(item, "lane", 1, 0, lanes - 1),
            Number(item, "at", 0f, -100f, 500f),
            kind == RunnerItemKind.Coins ? Int(item, "count", 1, 1, 50) : 1,
            kind == RunnerItemKind.Coins ? Number(item, "spacing", 3f, 0.5f, 20f) : 0f,
            kind == RunnerItemKind.Train ? Number(item, "speed", 0f, 0f, 30f) : 0f);
    }

    // A theme names a document beside the package's world models: letters, digits, '-' and '_' only, so it stays a name.
    private static string Name(JsonElement owner, string name, string fallback)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            return fallback;
        }
        // A value that is not a string, null included, becomes empty text and so meets the same
        // refusal as a bad name.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        // The length test is needed beside All, which is true for empty text.
        if (text.Length is 0 or > 40 || !text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new FormatException($"\"{name}\" must be a name of letters, digits, '-' and '_', not {value.GetRawText()}");
        }
        return text;
    }
}
