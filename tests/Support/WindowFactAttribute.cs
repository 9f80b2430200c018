namespace Tovra.Testing;

/// <summary>
/// A fact that opens a real window: skipped, with the reason, where there is no display or where a tool it
/// drives is missing (<see cref="WindowRequirements"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class WindowFactAttribute(params string[] tools) : FactAttribute
{
    /// <summary>Programs the test runs against the X server (xdotool, ImageMagick's import).</summary>
    public IReadOnlyList<string> Tools { get; } = tools;

    /// <summary>The test starts an X server of its own (Xvfb), so it needs no display, only the server.</summary>
    public bool OwnServer { get; init; }

    public override string? Skip
    {
        get => base.Skip ?? WindowRequirements.MissingReason(OwnServer, Tools);
        set => base.Skip = value;
    }
}
