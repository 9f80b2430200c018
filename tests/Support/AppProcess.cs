using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tovra.Testing;

/// <summary>
/// One of our executables run for real (<c>dotnet App.dll ...</c>), with its output collected line by line,
/// so a test can wait for a line, send it a signal and see how it ends. Killed on dispose if still running.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> output = new();
    private readonly ConcurrentQueue<string> errors = new();

    private AppProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(output, e.Data);
        process.ErrorDataReceived += (_, e) => Add(errors, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Everything written to standard output so far.</summary>
    public string Output => string.Join('\n', output);

    /// <summary>Everything written to standard error so far.</summary>
    public string Errors => string.Join('\n', errors);

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public static AppProcess Start(string assemblyPath, params string[] arguments) => Start(new Dictionary<string, string>(), assemblyPath, arguments);

    /// <summary>Starts it with <paramref name="environment"/> added to this process's environment.</summary>
    public static AppProcess Start(IReadOnlyDictionary<string, string> environment, string assemblyPath, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var start = new ProcessStartInfo(ResetSignals ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }
        if (ResetSignals)
        {
            // A suite started from a background job inherits Ctrl+C and SIGQUIT ignored, and a child would keep
            // ignoring them: env puts them back to their default before it hands over to dotnet (same process).
            start.ArgumentList.Add("--default-signal=INT,QUIT");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(assemblyPath);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return new AppProcess(Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start"));
    }

    /// <summary>GNU env can reset signal dispositions; elsewhere the child starts as this process was started.</summary>
    private static bool ResetSignals { get; } = OperatingSystem.IsLinux();

    /// <summary>The first output line that <paramref name="match"/> accepts, waiting up to <paramref name="timeout"/>.</summary>
    public Task<string> WaitForLineAsync(Func<string, bool> match, TimeSpan timeout) => WaitForLineAsync(null, match, timeout);

    /// <summary>
    /// The first output line that <paramref name="match"/> accepts among those written after the first line
    /// <paramref name="after"/> accepts, waiting up to <paramref name="timeout"/>: an event that happened after another,
    /// whatever came before. Without <paramref name="after"/>, any line.
    /// </summary>
    public async Task<string> WaitForLineAsync(Func<string, bool>? after, Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < timeout)
        {
            if ((after is null ? output : LinesAfter(after)).FirstOrDefault(match) is { } line)
            {
                return line;
            }
            if (process.HasExited)
            {
                break;
            }
            await Task.Delay(50);
        }
        throw new TimeoutException($"No such line after {deadline.Elapsed}.\nstdout:\n{Output}\nstderr:\n{Errors}");
    }

    private IEnumerable<string> LinesAfter(Func<string, bool> after)
    {
        var started = false;
        foreach (var line in output)
        {
            if (started)
            {
                yield return line;
            }
            started = started || after(line);
        }
    }

    /// <summary>Sends a signal by name (TERM, INT) as <c>kill</c> does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>True when the process ended within <paramref name="timeout"/>.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cts.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    private static void Add(ConcurrentQueue<string> lines, string? line)
    {
        if (line is not null)
        {
            lines.Enqueue(line);
        }
    }
}
