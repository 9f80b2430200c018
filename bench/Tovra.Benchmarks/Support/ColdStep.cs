using System.Diagnostics;
using System.Globalization;

namespace Tovra.Benchmarks.Support;

/// <summary>
/// A client step run once in a new process (bench/Tovra.ColdRuns): <see cref="Start"/> (in an iteration set-up) starts
/// the process and waits until it has read its inputs; <see cref="Run"/> (the measured part) lets it run the step with
/// nothing of it compiled or cached yet and waits for its answer.
/// </summary>
internal sealed class ColdStep : IDisposable
{
    private readonly Process process;

    private ColdStep(Process process) => this.process = process;

    /// <summary>The step's own time as the new process measured it, from its last run.</summary>
    public TimeSpan LastElapsed { get; private set; }

    /// <summary>Has the cold runs' tool write a fixture (a step's inputs) into <paramref name="fixture"/>.</summary>
    public static void MakeFixture(string maker, string fixture, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(maker);
        start.ArgumentList.Add(fixture);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(maker + " failed with exit code " + process.ExitCode);
        }
    }

    public static ColdStep Start(string step, string fixture)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(step);
        start.ArgumentList.Add(fixture);
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var ready = process.StandardOutput.ReadLine();
        if (ready != "ready")
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("The cold run of " + step + " did not start: " + ready);
        }
        return new ColdStep(process);
    }

    /// <summary>Runs the step and returns its result.</summary>
    public long Run()
    {
        process.StandardInput.WriteLine("go");
        process.StandardInput.Flush();
        var answer = process.StandardOutput.ReadLine()?.Split(' ');
        if (answer is not ["done", var result, var ticks])
        {
            throw new InvalidOperationException("The cold run gave no answer");
        }
        LastElapsed = TimeSpan.FromTicks(long.Parse(ticks, CultureInfo.InvariantCulture));
        return long.Parse(result, CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }
        process.Dispose();
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>bench/Tovra.ColdRuns's build of the same configuration, found from the repository's root.</summary>
    private static string ChildAssembly()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Tovra.slnx")))
        {
            folder = folder.Parent;
        }
        if (folder is null)
        {
            throw new InvalidOperationException("Run the benchmarks from the repository (Tovra.slnx not found above " + AppContext.BaseDirectory + ")");
        }
        var path = Path.Combine(folder.FullName, "bench", "Tovra.ColdRuns", "bin", "Release", "net10.0", "Tovra.ColdRuns.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("Build bench/Tovra.ColdRuns in Release first", path);
    }
}
