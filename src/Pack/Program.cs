/*
 * Turns a command line into one of three commands and an exit code: 0 for done, 1 for work that
 * failed, 2 for a command line that cannot be used. Main parses once and either answers a parse
 * error in one line or invokes the action of the command that matched. Each command method
 * declares its options and an action that reads their values back from the parse result. The
 * actions do their work inside Run or RunAsync, which turn the expected exceptions into one line
 * on standard error. Values flow from there into BuildOptions or PublishOptions, and progress
 * flows back through a callback of step, done and total.
 */
using System.CommandLine;
using Spectre.Console;
using Tovra.Pack.S3;
using Tovra.Packages;

namespace Tovra.Pack;

/// <summary>The pack tool: <c>keygen</c>, <c>build</c> and <c>publish</c>.</summary>
public static class Program
{
    /// <summary>
    /// Columns the console library assumes when standard output is no terminal; a line longer than
    /// this would still be broken.
    /// </summary>
    private const int RedirectedOutputWidth = 4096;

    public static int Main(string[] args)
    {
        // Output read by a script or a log has no width: the console library would break a long path over lines.
        if (Console.IsOutputRedirected)
        {
            AnsiConsole.Profile.Width = RedirectedOutputWidth;
        }
        var root = new RootCommand("Builds and publishes Tovra resource packages") { KeygenCommand(), BuildCommand(), PublishCommand() };
        var parsed = root.Parse(args);
        // No action runs when there is a parse error, so the actions can count on each required
        // option having a value; their null-forgiving reads rest on that.
        return parsed.Errors.Count > 0 ? Usage(DescribeParseError(parsed)) : parsed.Invoke();
    }

    /// <summary>A command line that does not parse, in one line: the first stray word, else the first error (no help page).</summary>
    private static string DescribeParseError(ParseResult parsed)
    {
        // The innermost command the parser matched: for "build extra" this is build, for an
        // unknown first word it is still the root.
        var command = parsed.CommandResult.Command;
        // A stray word is looked at before the error list because it often causes further errors,
        // such as a required option reported as missing when its name was only misspelled.
        if (parsed.UnmatchedTokens.Count > 0)
        {
            var token = parsed.UnmatchedTokens[0];
            if (command is RootCommand)
            {
                return $"'{token}' is no command of the pack tool; the commands are keygen, build and publish (--help says more).";
            }
            // A misspelled option leaves its value unmatched too: "build --relase 5" gives the
            // stray words --relase and 5, and the first one names the mistake.
            return token.StartsWith('-')
                ? $"There is no option {token} for {command.Name}; '{command.Name} --help' lists its options."
                : $"'{token}' belongs to no option of {command.Name}; '{command.Name} --help' lists its options.";
        }
        // Errors[0] exists because Main calls this only with at least one error. Line breaks
        // inside the message become spaces, to keep the answer on one line.
        return command is RootCommand
            ? "Name a command: keygen, build or publish (--help says more)."
            : parsed.Errors[0].Message.ReplaceLineEndings(" ");
    }

    private static Command KeygenCommand()
    {
        var outOption = new Option<string>("--out") { Description = "Where to write the private key (outside the repository)", Required = true };
        var publicOption = new Option<string?>("--public-out") { Description = "Where to write the public key for the build settings" };
        var command = new Command("keygen", "Writes a new manifest signing key pair") { outOption, publicOption };
        command.SetAction(parse => Run(() =>
        {
            // Without --public-out the second argument is null; the public key is returned either
            // way and printed below.
            var publicKey = KeyGenerator.Generate(parse.GetValue(outOption)!, parse.GetValue(publicOption));
            AnsiConsole.MarkupLine("[green]Private key written.[/] Public key for the build settings:");
            // Written without the console library, so the key is neither read as markup nor
            // wrapped, and can be copied or piped as it is.
            Console.WriteLine(publicKey);
        }));
        return command;
    }

    private static Command BuildCommand()
    {
        var assets = new Option<string>("--assets") { Description = "Asset folder", Required = true };
        var logic = new Option<string>("--logic") { Description = "Compiled Assembly-GameLogic.dll", Required = true };
        var output = new Option<string>("--out") { Description = "Output folder", Required = true };
        var key = new Option<string>("--key") { Description = "Private signing key (PEM)", Required = true };
        var package = new Option<string>("--package") { Description = "Package name", DefaultValueFactory = _ => "DefaultPackage" };
        var version = new Option<string?>("--package-version") { Description = "Package version (default: UTC time stamp)" };
        var release = new Option<long?>("--release") { Description = "Release number, higher than every earlier release (default: the build time in Unix seconds)" };
        // An error added here joins the parse errors, so Main ends with exit code 2 and the build
        // never starts. For example -5 is refused and 0 passes; "abc" fails TryParse, adds nothing
        // here and is left to the parser's own conversion.
        release.Validators.Add(result =>
        {
            // Devices refuse a manifest with a negative release; the build would end in an error trace otherwise.
            if (result.Tokens.Count == 1 && long.TryParse(result.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out var number) && number < 0)
            {
                result.AddError($"--release takes a whole number, 0 or more (e.g. 42), not '{result.Tokens[0].Value}'.");
            }
        });
        // Both "--encrypt a b" and "--encrypt a --encrypt b" give the two names a and b.
        var encrypt = new Option<string[]>("--encrypt") { Description = "Bundle to store offset-encrypted ('*' for all); repeatable", AllowMultipleArgumentsPerToken = true };
        var overwrite = new Option<bool>("--overwrite") { Description = "Replace a non-empty output folder" };
        var compression = new Option<BundleCompressionChoice>("--compression")
        {
            Description = "brotli (default: each bundle that gets smaller; not the encrypted ones) or none (a manifest every client reads)",
            DefaultValueFactory = _ => BundleCompressionChoice.Brotli,
        };
        var command = new Command("build", "Builds bundles, the signed manifest, the version file and the built-in file list")
        {
            assets, logic, output, key, package, version, release, encrypt, compression, overwrite,
        };
        command.SetAction(parse => Run(() =>
        {
            // Only a missing value takes a default: an explicit --release 0 stays 0. Version and
            // release both come from UTC, so the machine's time zone does not matter. The default
            // release rises with the clock, but it is lower than an earlier release that was given
            // by hand as a number above the current Unix time.
            var options = new BuildOptions
            {
                AssetsDirectory = parse.GetValue(assets)!,
                LogicAssemblyPath = parse.GetValue(logic)!,
                OutputDirectory = parse.GetValue(output)!,
                PrivateKeyPath = parse.GetValue(key)!,
                PackageName = parse.GetValue(package)!,
                PackageVersion = parse.GetValue(version) ?? DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture),
                ReleaseNumber = parse.GetValue(release) ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
                EncryptedBundles = parse.GetValue(encrypt) ?? [],
                Compression = parse.GetValue(compression),
                Overwrite = parse.GetValue(overwrite),
            };
            // Everything that can fail quickly fails before the long work starts.
            GameLogicCheck.Verify(options.LogicAssemblyPath);
            PackBuilder.CheckInputs(options);
            // Warnings wait until the progress display is done with the terminal, and show when the build fails too.
            var warnings = new List<string>();
            BuildResult result;
            try
            {
                result = WithProgress("Building", report => PackBuilder.Build(options, report, warnings.Add));
            }
            finally
            {
                // After a failed build these lines come out before the error line, because this
                // block runs before the catch body in Run.
                foreach (var line in warnings)
                {
                    Console.Error.WriteLine("warning: " + line);
                }
            }
            // The interpolated form escapes the inserted values, so a square bracket in a path or
            // name is printed and not taken for markup.
            AnsiConsole.MarkupLineInterpolated(System.Globalization.CultureInfo.CurrentCulture, $"[green]Built[/] {result.Manifest.PackageName} {result.Manifest.PackageVersion}: {result.Manifest.Bundles.Count} bundles, {result.TotalBytes} bytes in {result.OutputDirectory}");
        }));
        return command;
    }

    private static Command PublishCommand()
    {
        var build = new Option<string>("--build") { Description = "Output folder of a build", Required = true };
        var contentRoot = new Option<string?>("--root") { Description = "Content root of the content server (a folder)" };
        var bucket = new Option<string?>("--to")
        {
            Description = "s3://BUCKET/PREFIX: publish into a bucket through the S3 API; credentials and region from the AWS environment variables or profile",
        };
        var endpoint = new Option<string?>("--endpoint") { Description = "The S3 endpoint of a store other than AWS (MinIO, Ceph, OSS, COS), e.g. http://127.0.0.1:9000" };
        // Without --tree a publish goes to the test tree; the release tree has to be named.
        var tree = new Option<string>("--tree")
        {
            Description = $"{ContentLayout.ReleaseTree} (release) or {ContentLayout.TestTree}",
            DefaultValueFactory = _ => ContentLayout.TestTree,
        };
        var appVersion = new Option<string>("--app-version") { Description = "Application version name", Required = true };
        var allowOlder = new Option<bool>("--allow-older-app-version")
        {
            Description = "Write the application version file even when it names a higher version (a deliberate roll-back)",
        };
        var command = new Command("publish", "Lays a build out under a content root, or in a bucket") { build, contentRoot, bucket, endpoint, tree, appVersion, allowOlder };
        // The token signals a request to stop, such as Ctrl+C; it is handed on to the bucket
        // publish.
        command.SetAction((parse, cancellation) =>
        {
            var root = parse.GetValue(contentRoot);
            var to = parse.GetValue(bucket);
            var s3Endpoint = parse.GetValue(endpoint);
            // True when both targets are given or neither is. The parser knows no "exactly one of
            // two" rule, so neither option is marked as required and the check is made here.
            if ((root is null) == (to is null))
            {
                return Task.FromResult(Usage("Name one target: --root DIR (a folder) or --to s3://BUCKET/PREFIX (a bucket)."));
            }
            if (s3Endpoint is not null && to is null)
            {
                return Task.FromResult(Usage("--endpoint is for --to s3://...: a folder publish has no endpoint."));
            }
            S3Target? location = null;
            // Bucket address and endpoint are checked before RunAsync, so a malformed one counts
            // as a usage error (2) and not as a failed publish (1).
            try
            {
                location = to is null ? null : S3Target.Parse(to);
                // The settings are built only for the check and dropped; CreateClient builds them
                // again for the upload.
                _ = s3Endpoint is null ? null : S3Publisher.CreateConfig(s3Endpoint);
            }
            catch (PackException e)
            {
                return Task.FromResult(Usage(e.Message));
            }
            return RunAsync(() => PublishAsync(parse, root, location, s3Endpoint, cancellation));
        });
        return command;

        // Exactly one of root and location is set here. The remaining options are captured from
        // the enclosing method and read from the parse result.
        async Task PublishAsync(ParseResult parse, string? root, S3Target? location, string? s3Endpoint, CancellationToken cancellation)
        {
            // RefuseOlder stops the publish when the target announces a higher version. Versions
            // compare as text: "1.10" is lower than "1.9", because '1' sorts before '9', and is
            // refused without --allow-older-app-version.
            var options = new PublishOptions
            {
                BuildDirectory = parse.GetValue(build)!,
                ContentRoot = root,
                Tree = parse.GetValue(tree)!,
                AppVersion = parse.GetValue(appVersion)!,
                AppVersionFile = parse.GetValue(allowOlder) ? AppVersionFileUpdate.AllowOlder : AppVersionFileUpdate.RefuseOlder,
            };
            if (location is null)
            {
                var target = WithProgress("Publishing", report => PackPublisher.Publish(options, report));
                AnsiConsole.MarkupLineInterpolated(System.Globalization.CultureInfo.CurrentCulture, $"[green]Published[/] to {target}");
                return;
            }
            // The client must outlive the whole upload, so it is disposed only when this method
            // ends.
            using var client = S3Publisher.CreateClient(s3Endpoint);
            // The awaited twin of WithProgress, which takes synchronous work only.
            var result = await AnsiConsole.Progress().AutoClear(false).StartAsync(async context =>
            {
                var task = context.AddTask("Uploading");
                return await S3Publisher.PublishAsync(options, location, client, (step, done, total) =>
                {
                    task.Description = "Uploading: " + Markup.Escape(step);
                    // The total is known only once the work reports it. A build of 3 files reports
                    // a total of 4, the application version file being the fourth, and done runs
                    // from 0 to 4: it counts finished steps while the text names the current one.
                    task.MaxValue = Math.Max(1, total);
                    task.Value = done;
                }, cancellation);
            });
            // Publishing an unchanged build of 3 files a second time reports 0 uploaded and 4
            // already there.
            AnsiConsole.MarkupLineInterpolated(System.Globalization.CultureInfo.CurrentCulture,
                $"[green]Published[/] to {result.Target}: {result.Uploaded.Count} uploaded, {result.AlreadyThere.Count} already there");
        }
    }

    /// <summary>
    /// Runs the work on a progress display and returns its result; an exception from the work
    /// passes through to Run.
    /// </summary>
    private static T WithProgress<T>(string title, Func<Action<string, int, int>, T> work) =>
        AnsiConsole.Progress().AutoClear(false).Start(context =>
        {
            var task = context.AddTask(title);
            return work((step, done, total) =>
            {
                // The description is parsed as markup, so a step name holding square brackets has
                // to be escaped.
                task.Description = title + ": " + Markup.Escape(step);
                // At least 1, so a total of 0 does not give the bar an empty range.
                task.MaxValue = Math.Max(1, total);
                task.Value = done;
            });
        });

    /// <summary>
    /// Catches only the expected failures; any other exception passes on to the caller with its
    /// details.
    /// </summary>
    private static int Run(Action action)
    {
        try
        {
            action();
            return 0;
        }
        catch (PackException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever the checks could not foresee (a disk that fills, a folder that vanishes): still one line.
            return Fail(e.Message);
        }
    }

    private static async Task<int> RunAsync(Func<Task> action)
    {
        try
        {
            await action();
            return 0;
        }
        catch (OperationCanceledException)
        {
            // The pointer files are uploaded after the bundles and the manifest, so a stop between
            // files leaves no pointer to missing ones. A second run skips the objects it finds in
            // place.
            return Fail("Stopped before the publish was done; run it again to finish (what is placed stays valid).");
        }
        catch (PackException e)
        {
            return Fail(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(e.Message);
        }
    }

    /// <summary>
    /// For a command line that must be changed before another try; Fail is for work that was
    /// started and did not succeed.
    /// </summary>
    private static int Usage(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }

    private static int Fail(string message)
    {
        // Plain standard error: the console library would wrap a long line at the terminal's width.
        Console.Error.WriteLine("error: " + message);
        return 1;
    }
}
