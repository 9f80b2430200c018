namespace Tovra.Shell;

/// <summary>A build setting is missing or its file is unreadable.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1032", Justification = "Always raised with a message that names the setting or the file.")]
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
