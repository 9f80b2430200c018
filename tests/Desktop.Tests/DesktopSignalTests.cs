namespace Tovra.Desktop.Tests;

/// <summary>The desktop host as a player starts it, headless, with its embedded content server, stopped by a signal.</summary>
public sealed class DesktopSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The host's own build output, which holds what the demo packs (test outputs lack the game logic copy).</summary>
    private static string DesktopDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var repository = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(repository, "src", "Desktop", "bin", configuration, framework, "Tovra.Desktop.dll");
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Stops_in_order_on_a_signal(string signal)
    {
        var data = Path.Combine(folder, "data");
        using var host = AppProcess.Start(DesktopDll(), "--headless", "--data-dir", data, "--demo-dir", Path.Combine(folder, "demo"));
        // Running after the hand-over, with the embedded content server up.
        await host.WaitForLineAsync(line => line.Contains("GameInitialize===start", StringComparison.Ordinal), TimeSpan.FromSeconds(90));

        host.Signal(signal);

        Assert.True(await host.WaitForExitAsync(TimeSpan.FromSeconds(10)), "still running 10 s after SIG" + signal + "\n" + host.Output);
        Assert.Equal(0, host.ExitCode);
        var log = File.ReadAllText(Path.Combine(data, "logs", "tovra.log"));
        Assert.Contains("Tovra===stopped after", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "preferences.json")));
    }
}
