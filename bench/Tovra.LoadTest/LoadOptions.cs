using System.Globalization;

namespace Tovra.LoadTest;

/// <summary>The load test's bounds, from the command line: how many clients, how big the bundle, how long at most.</summary>
public sealed class LoadOptions
{
    public int Clients { get; private init; } = 500;

    public int BundleMegabytes { get; private init; } = 20;

    public int Rounds { get; private init; } = 3;

    /// <summary>Each round is cancelled after this long; unfinished clients count as failures.</summary>
    public TimeSpan RoundTimeLimit { get; private init; } = TimeSpan.FromSeconds(120);

    /// <summary>nginx worker processes ("auto": one per core, as the embedded server uses every core).</summary>
    public string NginxWorkers { get; private init; } = "auto";

    /// <summary>The options, or an error line for a mistaken one.</summary>
    public static (LoadOptions? Options, string? Error) Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--clients" when Positive(value, 10_000) is { } clients:
                    options = options.With(clients: clients);
                    break;
                case "--bundle-mb" when Positive(value, 512) is { } size:
                    options = options.With(megabytes: size);
                    break;
                case "--rounds" when Positive(value, 10) is { } rounds:
                    options = options.With(rounds: rounds);
                    break;
                case "--time-limit" when Positive(value, 900) is { } seconds:
                    options = options.With(limit: TimeSpan.FromSeconds(seconds));
                    break;
                case "--nginx-workers" when value == "auto" || Positive(value, 256) is not null:
                    options = options.With(workers: value);
                    break;
                default:
                    return (null, "load test: " + args[i] + (value is null ? "" : " " + value)
                        + " is not understood (takes --clients 1..10000, --bundle-mb 1..512, --rounds 1..10, --time-limit 1..900 seconds, --nginx-workers N|auto)");
            }
        }
        return (options, null);
    }

    private static int? Positive(string? text, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= most ? n : null;

    private LoadOptions With(int? clients = null, int? megabytes = null, int? rounds = null, TimeSpan? limit = null, string? workers = null) => new()
    {
        Clients = clients ?? Clients,
        BundleMegabytes = megabytes ?? BundleMegabytes,
        Rounds = rounds ?? Rounds,
        RoundTimeLimit = limit ?? RoundTimeLimit,
        NginxWorkers = workers ?? NginxWorkers,
    };
}
