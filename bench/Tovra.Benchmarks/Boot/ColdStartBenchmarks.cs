using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Tovra.Benchmarks.Boot;

/// <summary>
/// Cold start as a player meets it: a new process each time, drawn into a window on its own Xvfb display, timed from
/// the process start until its line after the first drawn frame. The baseline is the least a Raylib-cs program does
/// to show the same window (bench/Tovra.EmptyWindow), started the same way in the same run. The host is timed to its
/// window's first frame and to the first frame of the game (the boot screen), its boot set up (content packed once
/// beforehand, as on every start after the first).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class ColdStartBenchmarks
{
    private Process? display;
    private string displayName = "";
    private string folder = "";
    private string desktop = "";
    private string emptyWindow = "";

    [GlobalSetup]
    public void Setup()
    {
        var root = RepositoryRoot();
        desktop = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "Tovra.Desktop.dll");
        emptyWindow = Path.Combine(root, "bench", "Tovra.EmptyWindow", "bin", "Release", "net10.0", "Tovra.EmptyWindow.dll");
        foreach (var program in new[] { desktop, emptyWindow })
        {
            if (!File.Exists(program))
            {
                throw new InvalidOperationException($"{program} is not built; build the solution in Release first.");
            }
        }
        display = StartDisplay(out displayName);
        folder = Path.Combine(Path.GetTempPath(), "tovra-cold-" + Guid.NewGuid().ToString("N"));
        // The first start packs the demo's content; the measured ones find it packed.
        Run(desktop, HostArguments("--frames", "2"), "Tovra===first frame of the game");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (display is { HasExited: false })
        {
            display.Kill();
            display.WaitForExit();
        }
        display?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file the last host still held; the temp folder is cleaned up by the system.
        }
    }

    [Benchmark(Baseline = true)]
    public TimeSpan EmptyRaylibWindow() => Run(emptyWindow, [], "first frame drawn");

    [Benchmark]
    public TimeSpan HostWindowShown() => Run(desktop, HostArguments("--frames", "1"), "Tovra===window shown");

    [Benchmark]
    public TimeSpan HostFirstGameFrame() => Run(desktop, HostArguments("--frames", "1"), "Tovra===first frame of the game");

    private string[] HostArguments(params string[] more) =>
        ["--mute", "--data-dir", Path.Combine(folder, "data"), "--demo-dir", Path.Combine(folder, "demo"), .. more];

    /// <summary>
    /// Starts the program and returns the time until it writes a line with <paramref name="marker"/>, then ends it
    /// (what it does after that is no part of the start), so the measured invocation ends there too.
    /// </summary>
    private TimeSpan Run(string program, string[] arguments, string marker)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(program);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = displayName;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        TimeSpan? seen = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (line.Contains(marker, StringComparison.Ordinal))
            {
                seen = clock.Elapsed;
                if (!process.HasExited)
                {
                    process.Kill();
                }
                break;
            }
        }
        process.WaitForExit();
        return seen ?? throw new InvalidOperationException($"{Path.GetFileName(program)} ended (exit code {process.ExitCode}) without writing '{marker}'");
    }

    private static Process StartDisplay(out string name)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-noreset", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        var number = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb did not name its display");
        name = ":" + number.Trim();
        return process;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tovra.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The benchmark runs from inside the repository (no Tovra.slnx above " + AppContext.BaseDirectory + ").");
    }
}
