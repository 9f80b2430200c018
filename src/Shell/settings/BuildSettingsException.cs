namespace Tovra.Shell;

/// <summary>A build setting is missing or its file is unreadable.</summary>
public sealed class BuildSettingsException : Exception
{
    public BuildSettingsException(string message)
        : base(message)
    {
    }

    public BuildSettingsException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
