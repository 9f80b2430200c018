/*
 * Holds how a flow ended as an immutable value; each factory fills the fields its ending needs and
 * leaves the others empty or zero.
 */
namespace Tovra.Desktop.Sdk;

/// <summary>What a stand-in reports at the end of a flow.</summary>
public sealed record SdkOutcome(SdkOutcomeKind Kind, string Result = "", int Code = 0, string Message = "")
{
    public static SdkOutcome Success(string result = "") => new(SdkOutcomeKind.Success, result);

    public static SdkOutcome Cancel() => new(SdkOutcomeKind.Cancel);

    public static SdkOutcome Error(int code, string message) => new(SdkOutcomeKind.Error, Code: code, Message: message);

    /// <summary>
    /// Cancel and Throw take the last arm and print as "cancel" and "throw".
    /// </summary>
    public override string ToString() => Kind switch
    {
        SdkOutcomeKind.Success => "success " + Result,
        SdkOutcomeKind.Error => $"error {Code} {Message}",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
