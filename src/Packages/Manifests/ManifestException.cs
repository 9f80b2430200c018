namespace Tovra.Packages.Manifests;

/// <summary>A manifest that is too large, unsigned, wrongly signed or malformed.</summary>
public sealed class ManifestException : Exception
{
    public ManifestException()
    {
    }

    public ManifestException(string message)
        : base(message)
    {
    }

    public ManifestException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
