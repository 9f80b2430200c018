namespace Tovra.Desktop.Sdk;

/// <summary>How a flow ended, or that the stand-in fails the call itself.</summary>
public enum SdkOutcomeKind
{
    Success,
    Cancel,
    Error,
    Throw,
}
