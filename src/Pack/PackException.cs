namespace Tovra.Pack;

/// <summary>A problem with the pack tool's input, reported to the user as one clear line.</summary>
public sealed class PackException : Exception
{
    public PackException()
    {
    }

    public PackException(string message)
        : base(message)
    {
    }

    public PackException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
