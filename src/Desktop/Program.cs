/*
 * Turns the command line into one run and its result into the exit code. Parse errors return 2
 * before the action starts; otherwise the action reads the options, which can still fail with 2,
 * then lists the scenes or runs the host.
 */
using System.CommandLine;
using Tovra.ContentServer;
using Tovra.Render;
using Tovra.Scenes;

namespace Tovra.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var commandLine = new DesktopCommandLine();
        commandLine.Root.SetAction(async (result, cancellation) =>
        {
            var (options, error) = commandLine.Read(result);
            if (options is null)
            {
                await Console.Error.WriteLineAsync(error);
                return 2;
            }
            if (options.Scene == NamedScenes.ListWord)
            {
                foreach (var line in NamedScenes.Listing())
                {
                    await Console.Out.WriteLineAsync(line);
                }
                return 0;
            }
            return await new DesktopHost(options).RunAsync(cancellation);
        });
        var parsed = commandLine.Root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            await Console.Error.WriteLineAsync(commandLine.Describe(parsed));
            return 2;
        }
        // SIGTERM and Ctrl+C end the frame loop; the run then stops in order (quit calls, preferences, log, server).
        using var stop = new StopSignal();
        // The null timeout turns off the library's own handling of termination signals, so
        // stop.Token alone cancels the action and no deadline cuts the ordered shutdown short.
        return await parsed.InvokeAsync(new InvocationConfiguration { ProcessTerminationTimeout = null }, stop.Token);
    }
}
