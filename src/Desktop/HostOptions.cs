using Tovra.Desktop.Boot;

namespace Tovra.Desktop;

/// <summary>How the desktop host was asked to run.</summary>
public sealed record HostOptions(bool Headless, int? Frames, string? DataDirectory, string? Screenshot = null, string? Scene = null)
{
    /// <summary>Settings and content server of the boot (used when no named scene is opened).</summary>
    public BootOptions Boot { get; init; } = new();

    /// <summary>Scripted outcomes of the SDK stand-ins (<c>--sdk-answers</c>); null: the build setting, else dialogs.</summary>
    public string? SdkAnswersFile { get; init; }

    /// <summary>No sound at all (<c>--mute</c>); the game still plays its sounds unheard.</summary>
    public bool Mute { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;
}
