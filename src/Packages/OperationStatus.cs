namespace Tovra.Packages;

/// <summary>State of a package operation.</summary>
public enum OperationStatus
{
    None,
    Processing,
    Succeed,
    Failed,
}
