using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Tovra.Desktop.Tests;

/// <summary>
/// The window made tiny and then 4K in the middle of a run, through the X server as a window manager or a person
/// would. It runs on an X server of its own, with a screen large enough for 3840 x 2160.
/// </summary>
[Trait("Display", "Own")]
public sealed class WindowResizeTests : IDisposable
{
    private static readonly TimeSpan LineLimit = TimeSpan.FromSeconds(90);

    /// <summary>Every channel at least this: the white HUD text, even the smoothed edges of its 6-pixel letters at 320 x 200; the sky has red near 110.</summary>
    private const int BrightLevel = 170;
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-resize-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact("xdotool", "import", OwnServer = true)]
    public async Task Resized_to_320x200_and_to_3840x2160_mid_run_the_run_goes_on_and_the_hud_stays_in_the_window()
    {
        using var display = await OwnDisplay.StartAsync(3840, 2160);
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var end = Path.Combine(folder, "end.png");
        using var host = AppProcess.Start(environment, DesktopHostDll.Path, "--data-dir", Path.Combine(folder, "data"), "--demo-dir", Path.Combine(folder, "demo"),
            "--autoplay", "600", "--seed", "3", "--frames", "3000", "--screenshot", end);
        await host.WaitForLineAsync(line => line == "Runner===screen run", LineLimit);
        var window = (await Xdotool(display, "search", "--name", "^Tovra$")).Split('\n')[0];
        await Xdotool(display, "windowmove", window, "0", "0");

        await Xdotool(display, "windowsize", window, "320", "200");
        // The bot strikes its first guard well after the run began: frames went on at the new size.
        await host.WaitForLineAsync(line => line.StartsWith("Runner===strike at", StringComparison.Ordinal), LineLimit);
        var small = await Capture(display, window, "small.png");

        await Xdotool(display, "windowsize", window, "3840", "2160");
        // The next fever after the resize: power-ups and the tutorial move the first one before or after the strike.
        var next = "Runner===fever " + (host.Output.Split('\n').Count(line => line.StartsWith("Runner===fever ", StringComparison.Ordinal)) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " at";
        await host.WaitForLineAsync(line => line.StartsWith(next, StringComparison.Ordinal), LineLimit);
        var large = await Capture(display, window, "large.png");

        Assert.True(await host.WaitForExitAsync(LineLimit), host.Output);
        Assert.Equal(0, host.ExitCode);
        Assert.Contains("Tovra===stopped after 3000 frames", host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", host.Output + host.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", host.Output + host.Errors, StringComparison.Ordinal);
        AssertHudInside(small, 320, 200, scoreOnTheRight: false);
        AssertHudInside(large, 3840, 2160, scoreOnTheRight: true);
        // The host's own picture after its last frame has the last size too.
        AssertHudInside(end, 3840, 2160, scoreOnTheRight: true);
    }

    /// <summary>
    /// The HUD's white labels are drawn at the window's top: distance on the left, and the score in the top right
    /// corner where the top row is wide enough (in a small window the score goes under the distance and coins).
    /// </summary>
    private static void AssertHudInside(string png, int width, int height, bool scoreOnTheRight)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            int BrightIn(float left, float right)
            {
                var count = 0;
                for (var y = 0; y < height / 5; y++)
                {
                    for (var x = (int)(left * width); x < (int)(right * width); x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        count += Math.Min(c.R, Math.Min(c.G, c.B)) >= BrightLevel ? 1 : 0;
                    }
                }
                return count;
            }
            Assert.True(BrightIn(0f, 0.4f) > 0, $"no HUD text in the top left of {png}");
            if (scoreOnTheRight)
            {
                Assert.True(BrightIn(0.6f, 1f) > 0, $"no HUD text in the top right of {png}");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private async Task<string> Capture(OwnDisplay display, string window, string name)
    {
        var path = Path.Combine(folder, name);
        await Tool(display, "import", "-window", window, path);
        return path;
    }

    private static Task<string> Xdotool(OwnDisplay display, params string[] arguments) => Tool(display, "xdotool", arguments);

    private static async Task<string> Tool(OwnDisplay display, string tool, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync();
        var errors = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', arguments)}: {errors}");
        return output.Trim();
    }

    /// <summary>An Xvfb server with a screen of the given size, on the first free display number.</summary>
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process server;

        private OwnDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        public static async Task<OwnDisplay> StartAsync(int width, int height)
        {
            // -displayfd 1: the server picks a free display and writes its number on standard output once it listens.
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}x24", "-nolisten", "tcp", "-noreset" })
            {
                start.ArgumentList.Add(argument);
            }
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            var number = await server.StandardOutput.ReadLineAsync(limit.Token);
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say its display");
            return new OwnDisplay(server, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit();
            }
            server.Dispose();
        }
    }
}
