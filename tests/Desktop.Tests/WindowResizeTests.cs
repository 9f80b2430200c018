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

    /// <summary>Frames the host draws before its own picture: at 4K with software GL on a busy machine, a minute or two.</summary>
    private const int Frames = 2000;
    private static readonly TimeSpan ExitLimit = TimeSpan.FromMinutes(5);

    /// <summary>
    /// The HUD's white (the game's bright text colour, 0.93 0.95 0.98), as the cores of its letters show it even at
    /// 320 x 200. Brightness alone would not do: a pale sky, lit house fronts and the fever glow reach well above 200
    /// on every channel, while nothing in the world comes within <see cref="HudWhiteTolerance"/> of this blue-white.
    /// </summary>
    private static readonly (int R, int G, int B) HudWhite = (237, 242, 250);
    private const int HudWhiteTolerance = 12;

    /// <summary>Pixels of the HUD's white a label leaves at least, even in the smallest window (some 36 there).</summary>
    private const int LabelPixels = 10;
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-resize-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact("xdotool", "import", OwnServer = true)]
    public async Task Resized_to_320x200_and_to_3840x2160_mid_run_the_run_goes_on_and_the_hud_stays_in_the_window()
    {
        using var display = await OwnDisplay.StartAsync(3840, 2160);
        var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var end = Path.Combine(folder, "end.png");
        // The host runs on the real clock, so its frames are anything from 33 s of run to 667 (a frame counts a third
        // of a second at most): the bot plays longer than that, and the last frame is still the run's.
        using var host = AppProcess.Start(environment, DesktopHostDll.Path, "--data-dir", Path.Combine(folder, "data"), "--demo-dir", Path.Combine(folder, "demo"),
            "--autoplay", "700", "--seed", "3", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", end);
        await host.WaitForLineAsync(line => line == "Runner===screen run", LineLimit);
        var window = (await Xdotool(display, "search", "--name", "^Tovra$")).Split('\n')[0];
        await Xdotool(display, "windowmove", window, "0", "0");

        // Each picture waits for the game to see the new size and then for an event of the run after that: frames went
        // on at the new size (an event that came before the resize would catch the window before its first new frame).
        await Xdotool(display, "windowsize", window, "320", "200");
        await host.WaitForLineAsync(IsShape(320, 200), line => line.StartsWith("Runner===strike at", StringComparison.Ordinal), LineLimit);
        var small = await Capture(display, window, "small.png");

        await Xdotool(display, "windowsize", window, "3840", "2160");
        await host.WaitForLineAsync(IsShape(3840, 2160), line => line.StartsWith("Runner===fever ", StringComparison.Ordinal), LineLimit);
        var large = await Capture(display, window, "large.png");

        Assert.True(await host.WaitForExitAsync(ExitLimit), host.Output);
        Assert.Equal(0, host.ExitCode);
        Assert.Contains(FormattableString.Invariant($"Tovra===stopped after {Frames} frames"), host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", host.Output + host.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", host.Output + host.Errors, StringComparison.Ordinal);
        AssertHudInside(small, 320, 200, scoreOnTheRight: false);
        AssertHudInside(large, 3840, 2160, scoreOnTheRight: true);
        // The host's own picture after its last frame has the last size too.
        AssertHudInside(end, 3840, 2160, scoreOnTheRight: true);
    }

    private static Func<string, bool> IsShape(int width, int height) =>
        line => line.StartsWith(FormattableString.Invariant($"Runner===screen shape {width}x{height}:"), StringComparison.Ordinal);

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
            int HudWhiteIn(float left, float right)
            {
                var count = 0;
                for (var y = 0; y < height / 5; y++)
                {
                    for (var x = (int)(left * width); x < (int)(right * width); x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        var near = Math.Abs(c.R - HudWhite.R) <= HudWhiteTolerance && Math.Abs(c.G - HudWhite.G) <= HudWhiteTolerance
                            && Math.Abs(c.B - HudWhite.B) <= HudWhiteTolerance;
                        count += near ? 1 : 0;
                    }
                }
                return count;
            }
            Assert.True(HudWhiteIn(0f, 0.4f) >= LabelPixels, $"no HUD text in the top left of {png}");
            if (scoreOnTheRight)
            {
                Assert.True(HudWhiteIn(0.6f, 1f) >= LabelPixels, $"no HUD text in the top right of {png}");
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
