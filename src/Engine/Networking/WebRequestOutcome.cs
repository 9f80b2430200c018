namespace Tovra.Engine;

/// <summary>Everything a finished request reports, published to the main thread in one reference write.</summary>
internal sealed record WebRequestOutcome(
    WebRequestResult Result,
    long ResponseCode,
    string? Error,
    byte[]? Body,
    IReadOnlyDictionary<string, string>? Headers)
{
    public static WebRequestOutcome Failed(string error, long responseCode = 0) =>
        new(WebRequestResult.ConnectionError, responseCode, error, null, null);
}
