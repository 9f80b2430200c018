using System.Text.Json.Serialization;

namespace Tovra.Desktop.Sdk;

/// <summary>One scripted answer: for the next call of a flow (or every call), this outcome after this delay.</summary>
public sealed record SdkAnswer
{
    [JsonPropertyName("flow")]
    public string Flow { get; init; } = "";

    /// <summary>"success", "cancel", "error" or "throw" (the stand-in fails the call itself).</summary>
    [JsonPropertyName("outcome")]
    public string Outcome { get; init; } = "";

    [JsonPropertyName("result")]
    public string Result { get; init; } = "";

    [JsonPropertyName("code")]
    public int Code { get; init; }

    [JsonPropertyName("message")]
    public string Message { get; init; } = "";

    /// <summary>Seconds until the report.</summary>
    [JsonPropertyName("after")]
    public double After { get; init; }

    /// <summary>True: answers every call of the flow; false: only the next one.</summary>
    [JsonPropertyName("every")]
    public bool Every { get; init; }

    public SdkOutcome ToOutcome() => new(Enum.Parse<SdkOutcomeKind>(Outcome, ignoreCase: true), Result, Code, Message);
}
