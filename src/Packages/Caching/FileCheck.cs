namespace Tovra.Packages.Caching;

/// <summary>Outcome of checking a stored file against its manifest entry.</summary>
public enum FileCheck
{
    Valid,
    Missing,
    SizeMismatch,
    CrcMismatch,
    HashMismatch,
    Unreadable,
}
