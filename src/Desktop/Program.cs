using System.CommandLine;
using Tovra.Desktop.Boot;

namespace Tovra.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window; nothing is drawn, everything else behaves the same." };
        var frames = new Option<int?>("--frames") { Description = "Stop cleanly after this many frames." };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Folder for the player's data (preferences, package cache, log); default: the user's data folder." };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the window as a PNG file after --frames frames, then exit." };
        var scene = new Option<string?>("--scene") { Description = "Open a named scene instead of booting (\"demo\": the rendering demo, \"ui-demo\": the UI canvas)." };
        var settings = new Option<FileInfo?>("--settings") { Description = "Build settings file; default: the development settings beside the application." };
        var overlay = new Option<FileInfo?>("--settings-overlay") { Description = "Secrets laid over the build settings, from a file outside the repository (or TOVRA_SETTINGS_OVERLAY)." };
        var hostSettings = new Option<FileInfo?>("--host-settings") { Description = "What the host application reports: version name, environment, switches." };
        var contentServer = new Option<string?>("--content-server") { Description = "Base URL of another content server; without it the demo publishes its package and serves it itself." };
        var demoDir = new Option<DirectoryInfo?>("--demo-dir") { Description = "The demo's working folder (content root, builds, signing keys); default: ~/.local/share/tovra-demo." };
        var speed = new Option<int?>("--download-speed") { Description = "Limit the demo server's package downloads to this many KiB per second, to watch them." };
        var windowSize = new Option<string?>("--window") { Description = "Window size as WIDTHxHEIGHT; default 1280x720 (the window can also be resized)." };
        var language = new Option<string?>("--language") { Description = "The device language a first start takes, e.g. English, ChineseSimplified, Arabic." };
        var sdkAnswers = new Option<FileInfo?>("--sdk-answers") { Description = "Scripted outcomes of the SDK stand-ins (pay, auth, share, ...), so their flows run without a person." };
        var root = new RootCommand("Tovra: the desktop shell of the Tovra runner game.")
        {
            headless, frames, dataDir, screenshot, scene, settings, overlay, hostSettings, contentServer, demoDir, speed, language, windowSize, sdkAnswers,
        };
        root.SetAction(async (result, cancellation) =>
        {
            var options = new HostOptions(
                Headless: result.GetValue(headless),
                Frames: result.GetValue(frames),
                DataDirectory: result.GetValue(dataDir)?.FullName,
                Screenshot: result.GetValue(screenshot)?.FullName,
                Scene: result.GetValue(scene))
            {
                SdkAnswersFile = result.GetValue(sdkAnswers)?.FullName,
                Boot = new BootOptions
                {
                    SettingsFile = result.GetValue(settings)?.FullName,
                    SettingsOverlay = result.GetValue(overlay)?.FullName,
                    HostSettingsFile = result.GetValue(hostSettings)?.FullName,
                    ContentServer = result.GetValue(contentServer),
                    DemoFolder = result.GetValue(demoDir)?.FullName,
                    DownloadBytesPerSecond = result.GetValue(speed) * 1024,
                    DeviceLanguage = result.GetValue(language),
                },
            };
            if (result.GetValue(windowSize) is { } size)
            {
                var parts = size.Split('x');
                if (parts.Length != 2 || !int.TryParse(parts[0], out var width) || !int.TryParse(parts[1], out var height) || width < 320 || height < 180)
                {
                    await Console.Error.WriteLineAsync("--window takes WIDTHxHEIGHT, at least 320x180, e.g. 1600x900.");
                    return 2;
                }
                options = options with { WindowWidth = width, WindowHeight = height };
            }
            if (options.Frames is < 0)
            {
                await Console.Error.WriteLineAsync("--frames must be zero or more.");
                return 2;
            }
            if (options.Screenshot is not null && (options.Headless || options.Frames is not > 0))
            {
                await Console.Error.WriteLineAsync("--screenshot needs a window and --frames N (one or more): the picture is taken after frame N.");
                return 2;
            }
            if (result.GetValue(speed) is <= 0)
            {
                await Console.Error.WriteLineAsync("--download-speed must be one KiB per second or more.");
                return 2;
            }
            return await new DesktopHost(options).RunAsync(cancellation);
        });
        return await root.Parse(args).InvokeAsync();
    }
}
