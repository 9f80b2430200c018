namespace Tovra.Widgets;

/// <summary>An atlas folder that cannot be packed; the message is one line that names the folder or file at fault.</summary>
public sealed class UIAtlasPackException : Exception
{
    public UIAtlasPackException()
    {
    }

    public UIAtlasPackException(string message)
        : base(message)
    {
    }

    public UIAtlasPackException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
