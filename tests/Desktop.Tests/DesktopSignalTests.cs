namespace Tovra.Desktop.Tests;

/// <summary>The desktop host as a player starts it, headless, with its embedded content server, stopped by a signal.</summary>
public sealed class DesktopSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task Stops_in_order_on_a_signal(string signal)
    {
        var data = Path.Combine(folder, "data");
        using var host = AppProcess.Start(DesktopHostDll.Path, "--headless", "--data-dir", data, "--demo-dir", Path.Combine(folder, "demo"));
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
