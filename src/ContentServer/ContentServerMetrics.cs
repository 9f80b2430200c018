using System.Diagnostics.Metrics;
using Microsoft.AspNetCore.Http;

namespace Tovra.ContentServer;

/// <summary>
/// The content server's measurements, in the meter "Tovra.ContentServer" (System.Diagnostics.Metrics), exported for
/// Prometheus at the metrics address: requests by status code, response bytes, refused signatures; the open connections
/// come from the web server's own meter (<see cref="PrometheusExport"/>). One meter for the process, so every server in
/// it adds to the same series.
/// </summary>
public static class ContentServerMetrics
{
    public const string MeterName = "Tovra.ContentServer";

    private static readonly Meter Meter = new(MeterName);

    private static readonly Counter<long> Requests = Meter.CreateCounter<long>("tovra_content_requests", description: "Content requests answered, by status code");

    private static readonly Counter<long> ResponseBytes = Meter.CreateCounter<long>("tovra_content_response_bytes", "By", "Bytes of the content responses sent (their length)");

    private static readonly Counter<long> RefusedSignatures = Meter.CreateCounter<long>("tovra_content_refused_signatures", description: "Requests refused for a missing, forged or expired auth_key");

    /// <summary>Counts one answered content request.</summary>
    internal static void Count(HttpContext context)
    {
        var status = context.Response.StatusCode;
        Requests.Add(1, new KeyValuePair<string, object?>("status_code", status));
        if (context.Response.ContentLength is { } length && status is >= 200 and < 300)
        {
            ResponseBytes.Add(length);
        }
        if (status == StatusCodes.Status403Forbidden)
        {
            // The content server answers 403 for a signature it refuses and for nothing else.
            RefusedSignatures.Add(1);
        }
    }
}
