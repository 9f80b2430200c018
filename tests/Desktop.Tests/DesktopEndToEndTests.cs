/*
 * Starts the built desktop host as a child process, waits for it to end and judges it by its exit
 * code, its printed lines and the files it leaves. RunDesktop does the starting and collecting,
 * and TemporaryFolders gives each test its own root, deleted at the end. Tests that start the host
 * several times share one root on purpose: what a run stored in the data folder is what the next
 * one reads. The log lines are matched as text, so rewording one in the host breaks tests here.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Tovra.Desktop.Tests;

/// <summary>
/// The desktop host as a person starts it: a real process, headless, with its own data and demo folders. The demo
/// publishes its package, serves it, and the boot runs through the version check and the update to the hand-over.
/// </summary>
public sealed class DesktopEndToEndTests
{
    /// <summary>
    /// Used both as the argument of the short RunDesktop overload and in the stop line that
    /// AssertReachedTheHandOver looks for, so the two cannot drift apart.
    /// </summary>
    private const int Frames = 420;
    /// <summary>
    /// Counts for one process, not for one test: a test with three runs may take up to six minutes
    /// before it fails.
    /// </summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task A_first_start_in_the_c_locale_boots_to_the_hand_over_in_english()
    {
        using var folders = new TemporaryFolders();

        // Both variables are set because LC_ALL overrides LANG; with LANG alone, an LC_ALL
        // inherited from the machine would still decide the language.
        var run = await RunDesktop(folders, ("LANG", "C"), ("LC_ALL", "C"));

        Assert.True(run.ExitCode == 0, run.Output);
        AssertReachedTheHandOver(run);
        Assert.Contains("Boot===the system language is not known; the device language is English", run.Output, StringComparison.Ordinal);
        using var preferences = JsonDocument.Parse(await File.ReadAllTextAsync(Path.Combine(folders.Data, "preferences.json")));
        // The fallback is also stored, so a later start reads English from the preferences.
        Assert.Equal("English", preferences.RootElement.GetProperty("strings").GetProperty("K_P_YY").GetString());
        Assert.True(File.Exists(Path.Combine(folders.Data, "logs", "tovra.log")));
    }

    [Fact]
    public async Task With_port_8080_taken_the_demo_server_moves_to_a_free_port_with_one_plain_line()
    {
        using var folders = new TemporaryFolders();
        // Has to stay open until the host has ended; the using declaration keeps it to the end of
        // the test.
        using var occupant = Occupy(8080);

        var run = await RunDesktop(folders);

        Assert.True(run.ExitCode == 0, run.Output);
        AssertReachedTheHandOver(run);
        Assert.Contains("[warning] Demo===port 8080 is taken; the content server uses a free port", run.Output, StringComparison.Ordinal);
        // The lookahead refuses exactly 8080, while the \b lets a longer port such as 18080 or
        // 80801 through to the digits.
        Assert.Matches(@"Demo===content server at http://127\.0\.0\.1:(?!8080\b)\d+", run.Output);
    }

    [Fact]
    public async Task The_packed_game_logic_lets_its_bot_play_a_run_to_the_result_and_the_same_seed_scores_the_same()
    {
        using var folders = new TemporaryFolders();
        string[] bot = ["--autoplay", "8", "--seed", "3"];

        var first = await RunDesktop(folders, 900, bot);
        // Removes the progress of the first run, so that the second starts from nothing as well.
        // The demo folder stays, with what the first run published.
        Directory.Delete(folders.Data, recursive: true);
        var second = await RunDesktop(folders, 900, bot);

        foreach (var run in new[] { first, second })
        {
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("Runner===screen home", run.Output, StringComparison.Ordinal);
            Assert.Contains("Runner===screen run", run.Output, StringComparison.Ordinal);
            Assert.Contains("Runner===screen result", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[exception]", run.Output, StringComparison.Ordinal);
        }
        // The match runs on to the end of the line, so the comparison below covers whatever
        // follows the coins too.
        var score = System.Text.RegularExpressions.Regex.Match(first.Output, @"Runner===run over: score (\d+), coins (\d+)[^\n]*");
        Assert.True(score.Success, first.Output);
        Assert.True(int.Parse(score.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        Assert.True(int.Parse(score.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) > 0);
        // Compares the text as a whole: if the first run printed 'score 120, coins 8', the second
        // must print the same numbers in the same line.
        Assert.Contains(score.Value, second.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_preference_file_edited_or_broken_by_hand_loses_no_coins_and_each_repair_is_told_in_one_line()
    {
        using var folders = new TemporaryFolders();
        string[] bot = ["--autoplay", "8", "--seed", "3"];
        var first = await RunDesktop(folders, 900, bot);
        // The data folder was empty before this run, so its score is also the best score and its
        // coins are the whole balance. That is why these two numbers can be expected below as the
        // values of the other copies.
        var earned = System.Text.RegularExpressions.Regex.Match(first.Output, @"Runner===run over: score (\d+), coins (\d+)");
        Assert.True(earned.Success, first.Output);
        var file = Path.Combine(folders.Data, "preferences.json");
        var preferences = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(file))!;
        // A number where the file keeps text, a best score made negative, an outfit of models that do not exist.
        preferences["strings"]!["Runner.Coins"] = 5000;
        // Text, as the file wants it, so the check of the file's types lets it pass and it is
        // refused later, when the value itself is read. The coins above, a number, are already
        // left out with the file's own line.
        preferences["strings"]!["Runner.Best"] = "-5";
        // No line of its own is expected for the outfit; the run has to reach the result screen
        // without an error all the same.
        preferences["strings"]!["Runner.Outfit"] = "Cape_Z,Top_B,Nonsense";
        await File.WriteAllTextAsync(file, preferences.ToJsonString());

        var second = await RunDesktop(folders, 900, bot);

        Assert.True(second.ExitCode == 0, second.Output);
        // One line for the file, one for each value rebuilt from its other copy, and nothing said twice.
        var lines = second.Output.Split('\n');
        // Assert.Single returns the one matching line, so this checks in one go that the file is
        // reported once and what the report says.
        Assert.Contains("holds entries of the wrong type, left out: strings.Runner.Coins;", Assert.Single(lines, l => l.Contains("Preferences file", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.EndsWith($"Runner===the stored Runner.Coins was not readable (the value); its other copy, {earned.Groups[2].Value}, is kept",
            Assert.Single(lines, l => l.Contains("the stored Runner.Coins", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.EndsWith($"Runner===the stored Runner.Best was not readable (the value); its other copy, {earned.Groups[1].Value}, is kept",
            Assert.Single(lines, l => l.Contains("the stored Runner.Best", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains("Runner===screen result", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", second.Output, StringComparison.Ordinal);

        // Broken whole between two runs, as a tool that stopped halfway leaves it: the next run keeps every coin.
        var progress = ProgressEntries(await File.ReadAllTextAsync(file));
        // The first 40 bytes end in the middle of the JSON, so nothing in it can be parsed. The
        // range throws if the file is ever shorter than that.
        var broken = (await File.ReadAllBytesAsync(file))[..40];
        await File.WriteAllBytesAsync(file, broken);

        // Without the bot arguments, unlike the runs before: no coins may be earned here, or the
        // comparison of the progress below would fail.
        var third = await RunDesktop(folders);

        Assert.True(third.ExitCode == 0, third.Output);
        var recovered = Assert.Single(third.Output.Split('\n'), l => l.Contains("Preferences file", StringComparison.Ordinal));
        Assert.Contains("[warning]", recovered, StringComparison.Ordinal);
        Assert.Contains($"used its last good copy {file}.last-good from ", recovered, StringComparison.Ordinal);
        // The last good copy brings back both copies of each value, so no single value is left to
        // repair.
        Assert.DoesNotContain("the stored Runner.", third.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", third.Output, StringComparison.Ordinal);
        // The run wrote a sound file again, with the coins and best score of the runs before it.
        Assert.Equal(progress, ProgressEntries(await File.ReadAllTextAsync(file)));
        // The damaged file must be kept beside the new one, byte for byte. The filter on its
        // length finds it among other files set aside under the same prefix, and fails if none or
        // more than one is 40 bytes long.
        Assert.Equal(broken, await File.ReadAllBytesAsync(Assert.Single(Directory.GetFiles(folders.Data, "preferences.json.damaged-*"), f => File.ReadAllBytes(f).Length == broken.Length)));
    }

    /// <summary>The ciphertexts of the coins and the best score, both copies each.</summary>
    private static string[] ProgressEntries(string preferences)
    {
        var strings = System.Text.Json.Nodes.JsonNode.Parse(preferences)!["strings"]!.AsObject();
        string[] keys = ["Runner.Coins", "Runner.Coins.copy", "Runner.Best", "Runner.Best.copy"];
        // The order follows the keys, so two results can be compared entry by entry. A missing key
        // throws, which fails the test too.
        return [.. keys.Select(key => strings[key]!.GetValue<string>())];
    }

    [Fact]
    public async Task A_missing_sdk_answers_file_is_refused_in_one_line_before_the_demo_publishes()
    {
        using var folders = new TemporaryFolders();
        // TemporaryFolders creates just the root, so neither this file nor the folder it would lie
        // in exists.
        var answers = Path.Combine(folders.Data, "no-answers.json");

        var run = await RunDesktop(folders, 60, ["--sdk-answers", answers]);

        Assert.Equal(2, run.ExitCode);
        // Output joins both streams, so equality after trimming proves that nothing else was
        // printed on either.
        Assert.Equal($"--sdk-answers names no file: '{answers}'.", run.Output.Trim());
        // The test never creates this folder; its absence shows that the host stopped before
        // publishing.
        Assert.False(Directory.Exists(folders.Demo));
    }

    /// <summary>
    /// Fits runs of the short overload alone, because the stop line must name exactly Frames
    /// frames.
    /// </summary>
    private static void AssertReachedTheHandOver(DesktopRun run)
    {
        Assert.Contains("Tovra===start", run.Output, StringComparison.Ordinal);
        Assert.Contains("GameInitialize===2", run.Output, StringComparison.Ordinal);
        Assert.Contains("GameInitialize===start", run.Output, StringComparison.Ordinal);
        Assert.Contains($"Tovra===stopped after {Frames} frames", run.Output, StringComparison.Ordinal);
        // Nothing went wrong on the way, and nothing printed a stack trace.
        Assert.DoesNotContain("[error]", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[exception]", run.Output, StringComparison.Ordinal);
        // With (?m) the ^ matches at the start of each line, so this finds an indented 'at
        // Something', the form of a .NET stack frame.
        Assert.DoesNotMatch(@"(?m)^\s+at \S", run.Output);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
    }

    /// <summary>Holds the port on the loopback address; when something else already holds it, it is taken all the same.</summary>
    private static TcpListener? Occupy(int port)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
            return listener;
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            listener.Dispose();
            // Null is fine for the caller's using declaration, which then disposes nothing. Any
            // other socket error is not caught and fails the test.
            return null;
        }
    }

    private static Task<DesktopRun> RunDesktop(TemporaryFolders folders, params (string Name, string Value)[] environment) =>
        RunDesktop(folders, Frames, [], environment);

    private static async Task<DesktopRun> RunDesktop(TemporaryFolders folders, int frames, string[] extra, params (string Name, string Value)[] environment)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the host runs on
        // the same one as the tests; without it, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "Tovra.Desktop.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", folders.Data, "--demo-dir", folders.Demo, .. extra,
        ];
        foreach (var argument in arguments)
        {
            // ArgumentList does the quoting, so folder paths with spaces stay one argument.
            start.ArgumentList.Add(argument);
        }
        foreach (var (name, value) in environment)
        {
            // Added to the environment inherited from the test process; a name already there is
            // replaced.
            start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // A host that reads its input sees the end at once instead of waiting for text.
        process.StandardInput.Close();
        // Both reads start before the wait. If a pipe filled up with nobody reading it, the host
        // would block on writing and run into the limit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(RunLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // The children are killed too, since one that still held the pipes would keep the two
            // reads in the message below from ending.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The desktop host did not stop within {RunLimit.TotalSeconds} s:\n{await output}\n{await errors}");
        }
        // Standard error follows standard output as a block, so the order of lines across the two
        // streams is lost; tests may rely on the order within one stream alone.
        return new DesktopRun(process.ExitCode, await output + await errors);
    }

    private sealed record DesktopRun(int ExitCode, string Output);

    private sealed class TemporaryFolders : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("tovra-desktop-").FullName;

        public string Data => Path.Combine(root, "data");

        public string Demo => Path.Combine(root, "demo");

        /// <summary>
        /// Runs after the host has ended, because RunDesktop returns or throws only then.
        /// </summary>
        public void Dispose() => Directory.Delete(root, recursive: true);
    }
}
