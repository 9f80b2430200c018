/*
 * Runs one content server as a console process, from command line to exit code. Main declares the
 * options and an action, parses, and invokes the action only when parsing found no errors. The
 * action reads the secret, checks the folder, starts a ContentServerHost and waits. StopSignal's
 * token reaches it as its cancellation token, so a stop signal either abandons the start or ends
 * the wait. Exit code 2 means bad arguments, key file or root, 1 an I/O failure while starting,
 * and 0 a requested stop.
 */
using System.CommandLine;

namespace Tovra.ContentServer;

/// <summary>Command line: <c>--root DIR --urls URL --auth-key-file FILE --auth-window SECONDS [--public-folder NAME] [--metrics URL] [--access-log FILE]</c>.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        SocketTuning.Apply();
        var rootOption = new Option<DirectoryInfo>("--root") { Description = "Content root folder", Required = true };
        var urlsOption = new Option<string>("--urls") { Description = "Addresses to bind, separated by ';'", DefaultValueFactory = _ => "http://127.0.0.1:0" };
        // Validators run while parsing, so a bad address is reported before the key file is read.
        // An omitted option has no token, so the count test guards Tokens[0] and leaves the
        // default unchecked.
        urlsOption.Validators.Add(result =>
        {
            if (result.Tokens.Count == 1 && FirstBadAddress(result.Tokens[0].Value) is { } bad)
            {
                result.AddError($"--urls takes http or https addresses separated by ';' (e.g. http://127.0.0.1:8080), not '{bad}'.");
            }
        });
        var keyOption = new Option<FileInfo>("--auth-key-file") { Description = "File holding the URL-signing secret", Required = true };
        var windowOption = new Option<long>("--auth-window") { Description = "Seconds a signature stays valid", DefaultValueFactory = _ => 1800 };
        windowOption.Validators.Add(result =>
        {
            // Text that is no number fails TryParse and is left to the library's own conversion
            // error. Here 0 and -5 are refused, and 1 passes.
            if (result.Tokens.Count == 1 && long.TryParse(result.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds < 1)
            {
                result.AddError($"--auth-window takes a whole number of seconds, one or more (e.g. 1800), not '{result.Tokens[0].Value}'.");
            }
        });
        // Naming any folder replaces the default, so www_tarq must then be listed too if it is to
        // stay public.
        var publicOption = new Option<string[]>("--public-folder")
        {
            Description = "Top folder served without a signature; repeatable",
            DefaultValueFactory = _ => ["www_tarq"],
            AllowMultipleArgumentsPerToken = true,
        };
        var metricsOption = new Option<string?>("--metrics") { Description = "Address for the Prometheus metrics at /metrics, e.g. http://127.0.0.1:9102 (keep it off the public network)" };
        metricsOption.Validators.Add(result =>
        {
            // The order matters: Parse throws on malformed text, so it comes after the address
            // check and the test for a list. Port 0 is refused because StartAsync tells the
            // content address from the metrics address by port.
            if (result.Tokens.Count == 1 && (FirstBadAddress(result.Tokens[0].Value) is not null || result.Tokens[0].Value.Contains(';', StringComparison.Ordinal)
                || Microsoft.AspNetCore.Http.BindingAddress.Parse(result.Tokens[0].Value).Port == 0))
            {
                result.AddError($"--metrics takes one http address with its port (e.g. http://127.0.0.1:9102), not '{result.Tokens[0].Value}'.");
            }
        });
        var accessLogOption = new Option<FileInfo?>("--access-log") { Description = "Append one JSON line per request to this file (no query strings: they hold signatures)" };
        var command = new RootCommand("Tovra content server") { rootOption, urlsOption, keyOption, windowOption, publicOption, metricsOption, accessLogOption };
        command.SetAction(async (parse, cancellationToken) =>
        {
            var keyFile = parse.GetValue(keyOption)!;
            if (!keyFile.Exists)
            {
                await Console.Error.WriteLineAsync("Auth key file not found: " + keyFile.FullName).ConfigureAwait(false);
                return 2;
            }
            // Trimming drops the newline an editor leaves at the end, which would otherwise become
            // part of the secret and make signatures differ. A file of only white space ends up
            // empty and is refused below.
            var secret = (await File.ReadAllTextAsync(keyFile.FullName, cancellationToken).ConfigureAwait(false)).Trim();
            if (secret.Length == 0)
            {
                await Console.Error.WriteLineAsync("Auth key file is empty: " + keyFile.FullName).ConfigureAwait(false);
                return 2;
            }
            var root = parse.GetValue(rootOption)!;
            // StartAsync checks this as well, but its DirectoryNotFoundException is an IOException
            // and would end in exit code 1 instead of 2.
            if (!root.Exists)
            {
                await Console.Error.WriteLineAsync(
                    (File.Exists(root.FullName) ? "Content root is a file, not a folder: " : "Content root not found: ") + root.FullName).ConfigureAwait(false);
                return 2;
            }
            var options = new ContentServerOptions
            {
                RootDirectory = root.FullName,
                Urls = parse.GetValue(urlsOption)!.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
                AuthSecret = secret,
                AuthWindowSeconds = parse.GetValue(windowOption),
                PublicFolders = parse.GetValue(publicOption)!,
                MetricsUrl = parse.GetValue(metricsOption),
                AccessLogPath = parse.GetValue(accessLogOption)?.FullName,
            };
            // Declared outside the try so that the catches cover the start alone; an IOException
            // while serving is not reported as a failed start.
            ContentServerHost host;
            try
            {
                host = await ContentServerHost.StartAsync(options, cancellationToken).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                // Typically the port is in use: Kestrel's message names the address.
                await Console.Error.WriteLineAsync("Cannot start the content server: " + e.Message).ConfigureAwait(false);
                return 1;
            }
            catch (OperationCanceledException)
            {
                // Stopped while still starting: StartAsync has already disposed what it built, and
                // a requested stop counts as success.
                return 0;
            }
            await using (host.ConfigureAwait(false))
            {
                // BaseUrl holds the port really bound, so with port 0 this line is where the user
                // learns it.
                Console.WriteLine("Serving " + root.FullName + " at " + host.BaseUrl + (options.MetricsUrl is { } metrics ? ", metrics at " + metrics.TrimEnd('/') + "/metrics" : ""));
                try
                {
                    await Task.Delay(Timeout.Infinite, cancellationToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // SIGTERM or Ctrl+C: fall through to the orderly stop.
                }
                // Leaving this block disposes the host, which waits up to the shutdown grace for
                // running responses, so "Stopped" is printed only after that.
                Console.WriteLine("Stopping");
            }
            Console.WriteLine("Stopped");
            return 0;
        });
        var parsed = command.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            await Console.Error.WriteLineAsync(CommandLineErrors.Describe(parsed)).ConfigureAwait(false);
            return 2;
        }
        using var stop = new StopSignal();
        // The signals are ours (StopSignal); the command line library's own handling stays off.
        var invocation = new InvocationConfiguration { ProcessTerminationTimeout = null };
        // Awaited here, not returned as a bare task, so that the stop signal is disposed only
        // after the action has finished.
        return await parsed.InvokeAsync(invocation, stop.Token).ConfigureAwait(false);
    }

    /// <summary>The first of the ';'-separated addresses that the server could not bind, or null when all are fine.</summary>
    private static string? FirstBadAddress(string addresses)
    {
        foreach (var address in addresses.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            try
            {
                var parsed = Microsoft.AspNetCore.Http.BindingAddress.Parse(address);
                if (parsed.Scheme is not ("http" or "https"))
                {
                    return address;
                }
            }
            catch (FormatException)
            {
                return address;
            }
        }
        return null;
    }
}
