namespace Tovra.Desktop.Tests;

/// <summary>The host with a real window, run as a process, as a script that takes pictures of it runs it.</summary>
public sealed class WindowedHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public async Task A_window_larger_than_the_display_opens_within_it_and_says_so()
    {
        var picture = Path.Combine(folder, "big.png");
        using var host = AppProcess.Start(DesktopHostDll.Path, "--scene", "demo", "--frames", "3", "--window", "16384x16384", "--screenshot", picture,
            "--data-dir", Path.Combine(folder, "data"));

        Assert.True(await host.WaitForExitAsync(TimeSpan.FromSeconds(60)), host.Output);
        Assert.Equal(0, host.ExitCode);
        Assert.Contains("Window: 16384x16384 is larger than the display", host.Output + host.Errors, StringComparison.Ordinal);
        var image = Raylib_cs.Raylib.LoadImage(picture);
        try
        {
            Assert.InRange(image.Width, 320, 4096);
            Assert.InRange(image.Height, 180, 4096);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_screenshot_that_cannot_be_written_when_its_frame_comes_fails_the_run_with_one_line(bool folderBecomesAFile)
    {
        var pictures = Path.Combine(folder, "pictures");
        var picture = Path.Combine(pictures, "demo.png");
        using var host = AppProcess.Start(DesktopHostDll.Path, "--scene", "demo", "--frames", "240", "--screenshot", picture, "--data-dir", Path.Combine(folder, "data"));
        await host.WaitForLineAsync(line => line.Contains("Tovra===start", StringComparison.Ordinal), TimeSpan.FromSeconds(60));

        // What was there at the start is in the way by the time the picture is taken: a file where its folder was,
        // or a folder where the picture goes.
        if (folderBecomesAFile)
        {
            Directory.Delete(pictures, recursive: true);
            await File.WriteAllTextAsync(pictures, "in the way");
        }
        else
        {
            File.Delete(picture);
            Directory.CreateDirectory(picture);
        }

        Assert.True(await host.WaitForExitAsync(TimeSpan.FromSeconds(60)), host.Output);
        Assert.Equal(1, host.ExitCode);
        var error = Assert.Single(host.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"[error] The screenshot could not be written to '{picture}'", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Tovra===screenshot", host.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", host.Output + host.Errors, StringComparison.Ordinal);
    }
}
