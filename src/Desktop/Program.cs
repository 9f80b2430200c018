using System.CommandLine;

namespace Tovra.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window; nothing is drawn, everything else behaves the same." };
        var frames = new Option<int?>("--frames") { Description = "Stop cleanly after this many frames." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for the player's data (preferences, caches); default: the user's data folder." };
        var root = new RootCommand("Tovra: the desktop shell of the Tovra runner game.") { headless, frames, dataDir };
        root.SetAction(async (result, cancellation) =>
        {
            var options = new HostOptions(
                Headless: result.GetValue(headless),
                Frames: result.GetValue(frames),
                DataDirectory: result.GetValue(dataDir)?.FullName);
            if (options.Frames is < 0)
            {
                await Console.Error.WriteLineAsync("--frames must be zero or more.");
                return 2;
            }
            return await new DesktopHost(options).RunAsync(cancellation);
        });
        return await root.Parse(args).InvokeAsync();
    }
}
