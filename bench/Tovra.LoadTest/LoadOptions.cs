using System.Globalization;

namespace Tovra.LoadTest;

/// <summary>The load test's bounds, from the command line: which loads, how many clients, how big the files, how long at most.</summary>
public sealed class LoadOptions
{
    /// <summary>"big" (many clients, one large bundle each), "small" (many small files over kept-alive connections) or "both".</summary>
    public string Scenario { get; private init; } = "both";

    public int Clients { get; private init; } = 500;

    public int BundleMegabytes { get; private init; } = 20;

    public int SmallFiles { get; private init; } = 10_000;

    public int SmallKilobytes { get; private init; } = 4;

    /// <summary>Kept-alive connections that share the small files.</summary>
    public int SmallConnections { get; private init; } = 100;

    /// <summary>Client processes the connections are spread over (none of them the server's).</summary>
    public int ClientProcesses { get; private init; } = 8;

    public int Rounds { get; private init; } = 3;

    /// <summary>Each round is cancelled after this long; unfinished fetches count as failures.</summary>
    public TimeSpan RoundTimeLimit { get; private init; } = TimeSpan.FromSeconds(120);

    /// <summary>nginx worker processes ("auto": one per core, as the embedded server uses every core).</summary>
    public string NginxWorkers { get; private init; } = "auto";

    private const string Usage = "takes --scenario big|small|both, --clients 1..10000, --bundle-mb 1..512, --small-files 1..100000, --small-kb 1..1024, "
        + "--small-connections 1..1000, --client-processes 1..64, --rounds 1..10, --time-limit 1..900 seconds, --nginx-workers N|auto";

    /// <summary>The options, or an error line for a mistaken one.</summary>
    public static (LoadOptions? Options, string? Error) Parse(string[] args)
    {
        var options = new LoadOptions();
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            LoadOptions? next = args[i] switch
            {
                "--scenario" when value is "big" or "small" or "both" => options.With(o => o.Scenario = value),
                "--clients" when Positive(value, 10_000) is { } n => options.With(o => o.Clients = n),
                "--bundle-mb" when Positive(value, 512) is { } n => options.With(o => o.BundleMegabytes = n),
                "--small-files" when Positive(value, 100_000) is { } n => options.With(o => o.SmallFiles = n),
                "--small-kb" when Positive(value, 1024) is { } n => options.With(o => o.SmallKilobytes = n),
                "--small-connections" when Positive(value, 1000) is { } n => options.With(o => o.SmallConnections = n),
                "--client-processes" when Positive(value, 64) is { } n => options.With(o => o.ClientProcesses = n),
                "--rounds" when Positive(value, 10) is { } n => options.With(o => o.Rounds = n),
                "--time-limit" when Positive(value, 900) is { } n => options.With(o => o.RoundTimeLimit = TimeSpan.FromSeconds(n)),
                "--nginx-workers" when value == "auto" || Positive(value, 256) is not null => options.With(o => o.NginxWorkers = value!),
                _ => null,
            };
            if (next is null)
            {
                return (null, "load test: " + args[i] + (value is null ? "" : " " + value) + " is not understood (" + Usage + ")");
            }
            options = next;
        }
        return (options, null);
    }

    private static int? Positive(string? text, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= most ? n : null;

    private LoadOptions With(Action<Builder> change)
    {
        var builder = new Builder(this);
        change(builder);
        return builder.Build();
    }

    private sealed class Builder(LoadOptions from)
    {
        public string Scenario { get; set; } = from.Scenario;
        public int Clients { get; set; } = from.Clients;
        public int BundleMegabytes { get; set; } = from.BundleMegabytes;
        public int SmallFiles { get; set; } = from.SmallFiles;
        public int SmallKilobytes { get; set; } = from.SmallKilobytes;
        public int SmallConnections { get; set; } = from.SmallConnections;
        public int ClientProcesses { get; set; } = from.ClientProcesses;
        public int Rounds { get; set; } = from.Rounds;
        public TimeSpan RoundTimeLimit { get; set; } = from.RoundTimeLimit;
        public string NginxWorkers { get; set; } = from.NginxWorkers;

        public LoadOptions Build() => new()
        {
            Scenario = Scenario,
            Clients = Clients,
            BundleMegabytes = BundleMegabytes,
            SmallFiles = SmallFiles,
            SmallKilobytes = SmallKilobytes,
            SmallConnections = SmallConnections,
            ClientProcesses = ClientProcesses,
            Rounds = Rounds,
            RoundTimeLimit = RoundTimeLimit,
            NginxWorkers = NginxWorkers,
        };
    }
}
