namespace Tovra.Desktop;

/// <summary>How the desktop host was asked to run.</summary>
public sealed record HostOptions(bool Headless, int? Frames, string? DataDirectory);
