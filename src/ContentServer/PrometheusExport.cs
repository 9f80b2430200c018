using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Text;

namespace Tovra.ContentServer;

/// <summary>
/// The content server's meter in the Prometheus text format (version 0.0.4): each counter as NAME_total, each
/// up-down counter as a gauge NAME, one series per set of tags. It listens from the first server that exports metrics
/// on, for the life of the process.
/// </summary>
internal static class PrometheusExport
{
    public const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    /// <summary>Kestrel's own count of open connections, taken over as this gauge (its tags left out: one series).</summary>
    private const string KestrelMeter = "Microsoft.AspNetCore.Server.Kestrel";
    private const string KestrelConnections = "kestrel.active_connections";
    private const string ConnectionsGauge = "tovra_content_active_connections";

    private static readonly ConcurrentDictionary<(string Name, string Labels), Series> Values = new();
    private static readonly Lazy<MeterListener> Listener = new(Listen);

    /// <summary>Starts listening (once).</summary>
    public static void Start() => _ = Listener.Value;

    /// <summary>Everything measured so far, in the order of names.</summary>
    public static string Render()
    {
        var text = new StringBuilder();
        foreach (var group in Values.OrderBy(v => v.Key.Name, StringComparer.Ordinal).ThenBy(v => v.Key.Labels, StringComparer.Ordinal).GroupBy(v => v.Key.Name))
        {
            var first = group.First().Value;
            var name = first.Monotonic ? group.Key + "_total" : group.Key;
            text.Append("# HELP ").Append(name).Append(' ').Append(first.Description).Append('\n');
            text.Append("# TYPE ").Append(name).Append(first.Monotonic ? " counter\n" : " gauge\n");
            foreach (var (key, series) in group)
            {
                text.Append(name).Append(key.Labels).Append(' ').Append(Interlocked.Read(ref series.Value).ToString(CultureInfo.InvariantCulture)).Append('\n');
            }
        }
        return text.ToString();
    }

    private static MeterListener Listen()
    {
        var listener = new MeterListener
        {
            InstrumentPublished = (instrument, listening) =>
            {
                if (instrument.Meter.Name == ContentServerMetrics.MeterName || (instrument.Meter.Name == KestrelMeter && instrument.Name == KestrelConnections))
                {
                    listening.EnableMeasurementEvents(instrument);
                }
            },
        };
        listener.SetMeasurementEventCallback<long>(static (instrument, value, tags, _) =>
        {
            var key = instrument.Name == KestrelConnections ? (ConnectionsGauge, "") : (instrument.Name, Labels(tags));
            var series = Values.GetOrAdd(key, _ => new Series(instrument is Counter<long>, instrument.Name == KestrelConnections ? "Connections open now" : instrument.Description ?? instrument.Name));
            Interlocked.Add(ref series.Value, value);
        });
        listener.Start();
        return listener;
    }

    private static string Labels(ReadOnlySpan<KeyValuePair<string, object?>> tags)
    {
        if (tags.IsEmpty)
        {
            return "";
        }
        var text = new StringBuilder("{");
        foreach (var (key, value) in tags)
        {
            if (text.Length > 1)
            {
                text.Append(',');
            }
            var shown = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            text.Append(key).Append("=\"").Append(shown.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal)).Append('"');
        }
        return text.Append('}').ToString();
    }

    private sealed class Series(bool monotonic, string description)
    {
        public long Value;

        public bool Monotonic { get; } = monotonic;

        public string Description { get; } = description;
    }
}
