namespace Tovra.Engine;

/// <summary>A call across the host bridge failed: missing class or member, unconvertible result, or a host-side error.</summary>
public sealed class HostException : Exception
{
    public HostException()
    {
    }

    public HostException(string message)
        : base(message)
    {
    }

    public HostException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
