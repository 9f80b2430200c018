using System.Diagnostics;
using System.Globalization;

namespace Tovra.Desktop.Tests;

/// <summary>
/// The host's own overlays (the pay dialog, the pause menu) over the game's home screen in a real window, clicked
/// through the X server: a click on an overlay's button does only what that button does, while a click where no
/// overlay is still reaches the game's widgets.
/// </summary>
[Collection("Engine")]
// Keys and clicks go to whichever window has the focus, so these run on a display of their own (see test.sh).
[Trait("Display", "Own")]
public sealed class OverlayClickWindowTests : IDisposable
{
    private static readonly TimeSpan LineLimit = TimeSpan.FromSeconds(90);
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-overlay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact("xdotool")]
    public async Task Fail_in_the_coin_pack_pay_dialog_only_fails_the_order()
    {
        using var host = Start("--wardrobe");
        await host.WaitForLineAsync(line => line == "Runner===screen wardrobe", LineLimit);
        var window = await Window();

        // The wardrobe's widgets take clicks where there is no overlay: Get coins, then the first coin pack.
        await Click(window, -80, -262);
        await Click(window, -250, 150);
        await host.WaitForLineAsync(line => line.Contains("dialog \"WeChat Pay\"", StringComparison.Ordinal), LineLimit);

        // The dialog's Fail, with the widgets of the home screen under the dialog.
        await Click(window, 194, -134);
        await host.WaitForLineAsync(line => line.StartsWith("Runner===order", StringComparison.Ordinal) && line.Contains("failed", StringComparison.Ordinal), LineLimit);
        // Half a second (some 30 frames) for anything else the click might have done to show in the log.
        await Task.Delay(500);

        var lines = host.Output.Split('\n');
        Assert.Single(lines, line => line.StartsWith("Runner===coin pack", StringComparison.Ordinal));
        Assert.Single(lines, line => line.Contains("dialog \"WeChat Pay\"", StringComparison.Ordinal));
        Assert.DoesNotContain("HomeScreen===start pressed", host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Runner===screen home", host.Output[host.Output.IndexOf("Runner===screen wardrobe", StringComparison.Ordinal)..], StringComparison.Ordinal);
        await Stop(host);
    }

    [WindowFact("xdotool")]
    public async Task The_pause_menu_over_Start_takes_its_presses_and_Start_beside_it_starts_a_run()
    {
        using var host = Start();
        await host.WaitForLineAsync(line => line == "Runner===screen home", LineLimit);
        var window = await Window();
        await Xdotool("mousemove", "--window", window, "640", "600");
        await Xdotool("key", "--window", window, "Escape");
        await host.WaitForLineAsync(line => line.StartsWith("Tovra===paused", StringComparison.Ordinal), LineLimit);

        // The menu's panel (480 x 500 at the centre) lies over Start (320 x 84 at 0, -70): a press on it between
        // Restart and Home is the menu's, and Continue (at 0, 95) then closes the menu without a start.
        await Click(window, 0, -40);
        await Task.Delay(500);
        await Click(window, 0, 95);
        await host.WaitForLineAsync(line => line == "Tovra===continued", LineLimit);
        await Task.Delay(500);
        Assert.DoesNotContain("HomeScreen===start pressed", host.Output, StringComparison.Ordinal);

        await Click(window, 0, -80);
        await host.WaitForLineAsync(line => line == "HomeScreen===start pressed", LineLimit);
        await Stop(host);
    }

    private AppProcess Start(params string[] more) => AppProcess.Start(DesktopHostDll.Path,
        [.. more, "--data-dir", Path.Combine(folder, "data"), "--demo-dir", Path.Combine(folder, "demo"), "--mute", "--frames", "20000"]);

    private static async Task Stop(AppProcess host)
    {
        host.Signal("TERM");
        Assert.True(await host.WaitForExitAsync(TimeSpan.FromSeconds(10)), host.Output);
        Assert.Equal(0, host.ExitCode);
        Assert.DoesNotContain("[error]", host.Output + host.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", host.Output + host.Errors, StringComparison.Ordinal);
    }

    private static async Task<string> Window()
    {
        var id = (await Xdotool("search", "--sync", "--name", "^Tovra$")).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        await Xdotool("windowraise", id);
        return id;
    }

    /// <summary>Clicks at a point given from the centre of the 1280 x 720 window, y up (widget and canvas units there).</summary>
    private static async Task Click(string window, int x, int y)
    {
        await Xdotool("mousemove", "--window", window, (640 + x).ToString(CultureInfo.InvariantCulture), (360 - y).ToString(CultureInfo.InvariantCulture));
        await Task.Delay(150);
        await Xdotool("mousedown", "1");
        await Task.Delay(150);
        await Xdotool("mouseup", "1");
        await Task.Delay(150);
    }

    private static async Task<string> Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = await process.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(process.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + await process.StandardError.ReadToEndAsync());
        return output;
    }
}
