/*
 * Runs the desktop host twice over the same data and demo folders, with a changed package built
 * and published between the two runs. The first run creates the demo's signing key and content
 * folder, which the pack tool then needs, so the order is fixed. Each case edits one level file in
 * a copy of the demo assets, and the second run's log must show what became of that edit. RunHost
 * and Pack start the programs and fail the test if one does not end in time.
 */
using System.Globalization;

namespace Tovra.Desktop.Tests;

/// <summary>
/// A level published by hand with the pack tool over the demo's own package, as the README tells it: the device
/// fetches only the changed bundle, and a level that cannot be played leaves the built-in one to play, to the end.
/// </summary>
public sealed class PublishedLevelTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees another's data, and Dispose
    /// removes the folder afterwards.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("tovra-level-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Data => Path.Combine(root, "data");

    private string Demo => Path.Combine(root, "demo");

    /// <summary>
    /// The second value is how the expected log line begins and the third is text further along the
    /// same line, which leaves out the changeable part between them, such as the position of a JSON
    /// error.
    /// </summary>
    [Theory]
    [InlineData("changed", "Runner===level of the package: 26 patterns, ", "\"low bars\" (low 0, low 1, low 2, coins 1)")]
    [InlineData("broken", "Runner===the level document is not valid JSON (line ", "; the built-in level is played")]
    [InlineData("theme", "Runner===world \"harbour\": ", "21 of 21 models from the package")]
    [InlineData("absent", "Runner===the package has no Assets/Runner/level.json", "; the built-in level is played")]
    public async Task A_level_published_by_hand_reaches_the_next_start_and_the_run_completes(string change, string line, string lineGoesOn)
    {
        // The first start: the demo publishes its own package and the device takes all of it.
        var first = await RunHost(420);
        Assert.True(first.ExitCode == 0, first.Output);
        var assets = CopyOfTheDemoAssets();
        var level = Path.Combine(assets, "Runner", "level.json");
        switch (change)
        {
            case "changed":
                var text = await File.ReadAllTextAsync(level);
                // Only the stretch from the name "low bars" to the next "coins" is edited, so
                // "high" in other patterns stays. If either text is missing, IndexOf gives -1 and
                // the next use of it throws, which fails the test instead of publishing an
                // unchanged level.
                var lowBars = text.IndexOf("\"low bars\"", StringComparison.Ordinal);
                var end = text.IndexOf("\"coins\"", lowBars, StringComparison.Ordinal);
                await File.WriteAllTextAsync(level, text[..lowBars] + text[lowBars..end].Replace("\"high\"", "\"low\"", StringComparison.Ordinal) + text[end..]);
                break;
            case "theme":
                // The second world is in the package already: the level's choice of it is the whole update.
                await File.WriteAllTextAsync(level, (await File.ReadAllTextAsync(level)).Replace("\"theme\": \"town\"", "\"theme\": \"harbour\"", StringComparison.Ordinal));
                break;
            case "broken":
                // The text stops inside a string, so no JSON parser can accept it.
                await File.WriteAllTextAsync(level, "{ \"patterns\": [ { \"name\": \"cut off");
                break;
            // The "absent" case lands here: the package is built without a level file.
            default:
                File.Delete(level);
                break;
        }

        // The package is signed with the key that the first run left in the demo folder. Build
        // writes level-2 to a folder of its own, and only publish puts it into the content folder.
        await Pack("build", "--assets", assets, "--logic", Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll"),
            "--key", Path.Combine(Demo, "keys", "manifest-signing.key"), "--out", Path.Combine(Demo, "builds", "level-2"), "--package-version", "level-2");
        await Pack("publish", "--build", Path.Combine(Demo, "builds", "level-2"), "--root", Path.Combine(Demo, "content"), "--tree", "TEST", "--app-version", "1.0.0");
        var second = await RunHost(900, "--autoplay", "8", "--seed", "1");

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Contains("Demo===package level-2 for V1.0.0 was published by hand; the demo leaves it", second.Output, StringComparison.Ordinal);
        // One download shows that the device kept what it had from the first run and fetched just
        // the bundle that the edit touched.
        Assert.Contains("totalDownloadCount === 1", second.Output, StringComparison.Ordinal);
        // Exactly one line may begin this way, with or without the warning mark, since a refused
        // level is not reported at the same log level as an accepted one.
        var told = Assert.Single(second.Output.Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal) || l.StartsWith("[warning] " + line, StringComparison.Ordinal));
        Assert.Contains(lineGoesOn, told, StringComparison.Ordinal);
        Assert.Contains("Runner===screen result", second.Output, StringComparison.Ordinal);
        // The score has to start with a digit from 1 to 9, so 0 fails, while a run with 0 coins
        // passes.
        Assert.Matches(@"Runner===run over: score [1-9]\d*, coins \d+", second.Output);
        Assert.Matches("Runner===patterns drawn: \"", second.Output);
        Assert.DoesNotContain("[error]", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", second.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the tree with its relative paths, so that a case can edit or delete the level without
    /// touching the assets other tests read.
    /// </summary>
    private string CopyOfTheDemoAssets()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "demo-assets");
        var to = Path.Combine(root, "assets");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    private static async Task Pack(params string[] arguments)
    {
        using var pack = AppProcess.Start(Path.Combine(AppContext.BaseDirectory, "Tovra.Pack.dll"), arguments);
        Assert.True(await pack.WaitForExitAsync(RunLimit), pack.Output);
        Assert.True(pack.ExitCode == 0, pack.Output + pack.Errors);
    }

    private async Task<(int ExitCode, string Output)> RunHost(int frames, params string[] extra)
    {
        using var host = AppProcess.Start(Path.Combine(AppContext.BaseDirectory, "Tovra.Desktop.dll"),
            ["--headless", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Data, "--demo-dir", Demo, .. extra]);
        Assert.True(await host.WaitForExitAsync(RunLimit), host.Output);
        // The line break keeps the first error line from joining the last output line, as the test
        // looks at how lines begin.
        return (host.ExitCode, host.Output + "\n" + host.Errors);
    }
}
