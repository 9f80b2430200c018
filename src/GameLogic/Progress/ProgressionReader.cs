/*
 * Turns JSON text into a Progression, section by section, inside one try block in Read. The
 * section readers share List, Name and Require and report trouble by throwing a FormatException
 * whose message is the finished problem line; Read catches it and returns it. Exactly one half of
 * the returned pair is set. A section that is absent takes its default, while one that is present
 * but wrong, JSON null included, refuses the whole document.
 */
using System.Globalization;
using System.Text.Json;
using static DocumentFields;

/// <summary>
/// Reads the progression document. A document that does not parse, a value out of its range or a list longer than the
/// game takes is refused with one line that says where; the caller then plays <see cref="Progression.Default"/> and
/// says so.
/// </summary>
public static class ProgressionReader
{
    public const int MaxDays = 31;
    public const int MaxMissions = 200;
    /// <summary>
    /// Together with the ranges in PowerUps this bounds how long a power-up can last: 120 seconds
    /// plus 10 upgrades of 60 makes 720.
    /// </summary>
    public const int MaxUpgrades = 10;

    public static (Progression? Progression, string? Problem) Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, "the progression document is empty");
        }
        try
        {
            // The elements read their values from this document, so they are valid only until it
            // is disposed on return. Whatever is returned must hold plain strings, numbers and
            // enum values, not a JsonElement.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // TryGetProperty throws InvalidOperationException on anything but an object, and
            // neither catch below takes that, so the kind is tested first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, "the progression document is not a JSON object");
            }
            var defaults = Progression.Default;
            return (new Progression
            {
                Tutorial = Tutorial(root),
                DailyRewards = List(root, "dailyRewards", 1, MaxDays, Day) ?? defaults.DailyRewards,
                PowerUps = PowerUps(root) ?? defaults.PowerUps,
                Missions = Missions(root) ?? defaults.Missions,
                Revive = Revive(root),
                BoardSize = Int(root, "boardSize", defaults.BoardSize, 1, 100),
            }, null);
        }
        catch (JsonException e)
        {
            return (null, "the progression document is not valid JSON (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ")");
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
    }

    private static TutorialRules Tutorial(JsonElement root)
    {
        var defaults = new TutorialRules();
        if (!root.TryGetProperty("tutorial", out var tutorial))
        {
            return defaults;
        }
        Require(tutorial, JsonValueKind.Object, "\"tutorial\"");
        return new TutorialRules
        {
            StartSpeed = Number(tutorial, "startSpeed", defaults.StartSpeed, 1f, 60f),
            Spacing = Number(tutorial, "spacing", defaults.Spacing, 10f, 200f),
            Moves = List(tutorial, "moves", 0, 8, (move, where) => Name<TutorialMove>(move, where)) ?? defaults.Moves,
        };
    }

    private static DailyRewardDay Day(JsonElement day, string where)
    {
        Require(day, JsonValueKind.Object, where);
        var coins = Int(day, "coins", 0, 0, 1_000_000);
        // Only an absent "powerUp" means none; a null written in the document reaches Name and is
        // refused.
        PowerUpKind? powerUp = day.TryGetProperty("powerUp", out var p) ? Name<PowerUpKind>(p, where + " \"powerUp\"") : null;
        if (coins == 0 && powerUp is null)
        {
            throw new FormatException(where + " gives neither coins nor a power-up");
        }
        return new DailyRewardDay(coins, powerUp);
    }

    private static List<PowerUpRules>? PowerUps(JsonElement root)
    {
        // An empty list is valid and differs from an absent one: it stays empty instead of taking
        // the defaults. A kind left out is not filled in either, so Progression.PowerUp returns
        // null for it and the shop has no price for it.
        var list = List(root, "powerUps", 0, Enum.GetValues<PowerUpKind>().Length, (entry, where) =>
        {
            Require(entry, JsonValueKind.Object, where);
            if (!entry.TryGetProperty("kind", out var kind))
            {
                throw new FormatException(where + " has no \"kind\"");
            }
            return new PowerUpRules(
                Name<PowerUpKind>(kind, where + " \"kind\""),
                Number(entry, "seconds", 8f, 0.5f, 120f),
                Number(entry, "secondsPerUpgrade", 2f, 0f, 60f),
                Number(entry, "strength", 1f, 0f, 10f),
                List(entry, "upgradePrices", 0, MaxUpgrades, (price, at) => IntValue(price, at, 0, 1_000_000)) ?? []);
        });
        // Progression.PowerUp returns the first entry of a kind, so a second one would be ignored
        // without a word.
        if (list is not null && list.Select(rules => rules.Kind).Distinct().Count() != list.Count)
        {
            throw new FormatException("\"powerUps\" names a kind twice");
        }
        return list;
    }

    private static List<MissionRules>? Missions(JsonElement root)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // Three is the least because MissionBook fills three slots and tells missions apart by id.
        // The set above compares ordinally, as MissionBook does, so "Run" and "run" are two
        // missions.
        return List(root, "missions", 3, MaxMissions, (entry, where) =>
        {
            Require(entry, JsonValueKind.Object, where);
            // The kind is tested before GetString, which throws an exception Read does not catch
            // when the value is, say, a number.
            if (!entry.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= 64 } name)
            {
                throw new FormatException(where + " needs an \"id\" of 1 to 64 characters");
            }
            if (!ids.Add(name))
            {
                throw new FormatException(where + " has the id \"" + name + "\" of an earlier mission");
            }
            if (!entry.TryGetProperty("kind", out var kind))
            {
                throw new FormatException(where + " has no \"kind\"");
            }
            // A target starts at 1 because progress of 0 would already finish a mission with
            // target 0.
            return new MissionRules(name, Name<MissionKind>(kind, where + " \"kind\""), Int(entry, "target", 1, 1, 1_000_000), Int(entry, "reward", 0, 0, 1_000_000));
        });
    }

    private static ReviveRules Revive(JsonElement root)
    {
        var defaults = new ReviveRules();
        if (!root.TryGetProperty("revive", out var revive))
        {
            return defaults;
        }
        Require(revive, JsonValueKind.Object, "\"revive\"");
        // With at most 10 revives, doubling stays small: the dearest is 1,000,000 doubled 9 times,
        // 512,000,000. A "perRun" of 0 turns revives off, as PriceAfter(0) then gives null.
        return new ReviveRules
        {
            Price = Int(revive, "price", defaults.Price, 0, 1_000_000),
            PerRun = Int(revive, "perRun", defaults.PerRun, 0, 10),
            OfferSeconds = Number(revive, "offerSeconds", defaults.OfferSeconds, 1f, 60f),
            Countdown = Int(revive, "countdown", defaults.Countdown, 0, 10),
        };
    }

    /// <summary>
    /// Returns null only when the field is absent, which leaves the default to the caller. Entries
    /// are read at once, not lazily, so the reader's exceptions surface inside Read's try block and
    /// while the document is still open.
    /// </summary>
    private static List<T>? List<T>(JsonElement owner, string name, int min, int max, Func<JsonElement, string, T> read)
    {
        if (!owner.TryGetProperty(name, out var list))
        {
            return null;
        }
        // The length is checked before anything is read: a list of a million entries costs nothing to refuse.
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() < min || list.GetArrayLength() > max)
        {
            throw new FormatException($"\"{name}\" must be a list of {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} entries");
        }
        var entries = new List<T>(list.GetArrayLength());
        var index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Positions in messages count from zero: the first mission is "missions 0".
            entries.Add(read(entry, name + " " + index.ToString(CultureInfo.InvariantCulture)));
            index++;
        }
        return entries;
    }

    private static T Name<T>(JsonElement value, string where)
        where T : struct, Enum
    {
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        // Enum.TryParse also accepts numbers, so "2" would pass as Shield; the digit test refuses
        // it, and IsDefined refuses a value such as "-1" that no member has.
        if (text.Length == 0 || char.IsDigit(text[0]) || !Enum.TryParse<T>(text, ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed))
        {
            // Names are listed with a small first letter, as in "jumpBoost"; parsing ignores case,
            // so they can be copied into the document as shown.
            var names = string.Join(", ", Enum.GetNames<T>().Select(n => char.ToLowerInvariant(n[0]) + n[1..]));
            throw new FormatException($"{where} must be one of {names}, not {Shorten(value.GetRawText())}");
        }
        return parsed;
    }

    /// <summary>
    /// Must run before TryGetProperty is called on the value. The message knows two kinds only:
    /// anything but Object is reported as a list.
    /// </summary>
    private static void Require(JsonElement value, JsonValueKind kind, string where)
    {
        if (value.ValueKind != kind)
        {
            throw new FormatException(where + " is not " + (kind == JsonValueKind.Object ? "an object" : "a list"));
        }
    }
}
