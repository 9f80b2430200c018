using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tovra.ContentServer;

/// <summary>
/// What a studio watches the server by, ahead of the content in the pipeline: <c>/healthz</c> (no signature, says
/// nothing of the content), the access log, the request metrics, and the Prometheus metrics on their own address
/// (<see cref="PrometheusExport"/>).
/// </summary>
internal static class ServerObservability
{
    public const string HealthPath = "/healthz";
    public const string MetricsPath = "/metrics";

    /// <summary>The metrics address's port, or null when the server exports none.</summary>
    public static int? MetricsPort(ContentServerOptions options) =>
        options.MetricsUrl is { } url ? BindingAddress.Parse(url).Port : null;

    public static void Use(WebApplication app, ContentServerOptions options, AccessLog? accessLog)
    {
        if (accessLog is not null)
        {
            app.Use(accessLog.LogAsync);
        }
        var metricsPort = MetricsPort(options);
        if (metricsPort is { } port)
        {
            PrometheusExport.Start();
        }
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.Equals(HealthPath, StringComparison.Ordinal))
            {
                await AnswerHealthAsync(context, options).ConfigureAwait(false);
                return;
            }
            if (metricsPort is { } only && context.Connection.LocalPort == only)
            {
                // Only the metrics address serves them, and it serves no content: a studio keeps it off the public network.
                if (context.Request.Path.Equals(MetricsPath, StringComparison.Ordinal))
                {
                    context.Response.ContentType = PrometheusExport.ContentType;
                    context.Response.Headers.CacheControl = CachePolicy.NoCache;
                    await context.Response.WriteAsync(PrometheusExport.Render()).ConfigureAwait(false);
                    return;
                }
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            await next(context).ConfigureAwait(false);
            ContentServerMetrics.Count(context);
        });
    }

    /// <summary>200 "ok" while the content root is there, else 503: nothing about what it holds.</summary>
    private static Task AnswerHealthAsync(HttpContext context, ContentServerOptions options)
    {
        var up = Directory.Exists(options.RootDirectory);
        context.Response.StatusCode = up ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        context.Response.ContentType = "text/plain";
        context.Response.Headers.CacheControl = CachePolicy.NoCache;
        return HttpMethods.IsHead(context.Request.Method) ? Task.CompletedTask : context.Response.WriteAsync(up ? "ok\n" : "unavailable\n");
    }
}
