namespace Tovra.Desktop.Tests;

/// <summary>The host's own build output, which holds what the demo packs (test outputs lack the game logic copy).</summary>
internal static class DesktopHostDll
{
    public static string Path
    {
        get
        {
            var output = new DirectoryInfo(AppContext.BaseDirectory);
            var framework = output.Name;
            var configuration = output.Parent!.Name;
            var repository = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
            return System.IO.Path.Combine(repository, "src", "Desktop", "bin", configuration, framework, "Tovra.Desktop.dll");
        }
    }
}
