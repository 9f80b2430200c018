namespace Tovra.Testing;

/// <summary>
/// Why a window test cannot run here, or null when it can: the display it draws on and the X tools it drives.
/// Window tests skip with this reason, so a plain <c>dotnet test</c> without a display passes; ./test.sh and
/// CI provide one through Xvfb.
/// </summary>
internal static class WindowRequirements
{
    private static readonly string[] ToolFolders = ["/usr/bin", "/usr/local/bin"];

    /// <summary>The reason to skip, or null.</summary>
    /// <param name="ownServer">The test starts an X server of its own (Xvfb) instead of drawing on the current display.</param>
    /// <param name="tools">Programs the test runs against the X server (xdotool, ImageMagick's import).</param>
    public static string? MissingReason(bool ownServer, IReadOnlyCollection<string> tools)
    {
        if (!ownServer && !HasDisplay())
        {
            return "No display (DISPLAY is not set): window tests run through ./test.sh, which starts Xvfb.";
        }
        var needed = ownServer ? tools.Prepend("Xvfb") : tools;
        var missing = needed.FirstOrDefault(tool => !ToolFolders.Any(folder => File.Exists(Path.Combine(folder, tool))));
        return missing is null ? null : missing + " is not installed (.ci/run installs it: apt-get install " + Package(missing) + ").";
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static string Package(string tool) => tool switch
    {
        "Xvfb" => "xvfb",
        "import" => "imagemagick",
        _ => tool,
    };
}
