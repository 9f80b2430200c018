/*
 * Publishes the desktop project into a fresh temporary folder, then starts the resulting
 * executable from a different, empty working folder and judges the run by its exit code and log.
 * Repository finds the folder to publish from, and Run starts both processes and collects their
 * output. The publish has to succeed and its files be in place before the second process starts,
 * because that process is the published program itself. Everything is written below one root
 * folder, which is deleted at the end whether or not the test passed.
 */
using System.Diagnostics;

namespace Tovra.Desktop.Tests;

/// <summary>
/// The folder a studio gets from <c>dotnet publish src/Desktop -c Release -r linux-x64 --self-contained</c>, started as a
/// person would: its own executable, from another working folder, with fresh data and demo folders. The publish builds
/// into folders of its own, so it never touches the outputs other tests run from.
/// </summary>
public sealed class PublishedFolderTests
{
    private static readonly TimeSpan PublishLimit = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public async Task The_published_linux_folder_boots_headless_to_the_game_from_anywhere()
    {
        var root = Directory.CreateTempSubdirectory("tovra-published-").FullName;
        try
        {
            var folder = Path.Combine(root, "Tovra");
            // The project path is relative, so the command has to start in the repository folder.
            // DOTNET_HOST_PATH, where set, names the dotnet host already in use; otherwise the one
            // on the PATH is taken.
            var publish = await Run(
                Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Repository(), PublishLimit,
                "publish", Path.Combine("src", "Desktop"), "-c", "Release", "-r", "linux-x64", "--self-contained",
                "-o", folder, "--artifacts-path", Path.Combine(root, "artifacts"), "-nologo");
            Assert.True(publish.ExitCode == 0, publish.Output);
            foreach (var file in new[] { "packing/Assembly-GameLogic.dll", "config/build-settings.development.json", "config/build-settings.release.json", "fonts/NotoSans-Regular.ttf" })
            {
                Assert.True(File.Exists(Path.Combine(folder, file)), file + " is missing from the published folder");
            }

            // This folder starts empty and must still be empty after the run, which shows that the
            // program neither reads its files from the working folder nor leaves any there.
            var elsewhere = Directory.CreateDirectory(Path.Combine(root, "elsewhere")).FullName;
            var run = await Run(
                Path.Combine(folder, "Tovra.Desktop"), elsewhere, RunLimit,
                "--headless", "--frames", "420", "--port", "0",
                "--data-dir", Path.Combine(root, "data"), "--demo-dir", Path.Combine(root, "demo"));

            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("GameInitialize===2", run.Output, StringComparison.Ordinal);
            Assert.Contains("GameInitialize===start", run.Output, StringComparison.Ordinal);
            // The count repeats the --frames argument, so a run that ended early with exit code 0
            // would still fail here.
            Assert.Contains("Tovra===stopped after 420 frames", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("[error]", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
            Assert.Empty(Directory.EnumerateFileSystemEntries(elsewhere));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Walks up from the test's output folder until a folder holds Tovra.slnx; reaching the file
    /// system root without it throws.
    /// </summary>
    private static string Repository()
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(directory.FullName, "Tovra.slnx")))
        {
            directory = directory.Parent ?? throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
        }
        return directory.FullName;
    }

    private static async Task<(int ExitCode, string Output)> Run(string program, string workingDirectory, TimeSpan limit, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        using var process = Process.Start(start)!;
        // Closing the input gives the child end of file at once, so it cannot wait for typing.
        process.StandardInput.Close();
        // Both reads begin before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Children of the process can hold the same output pipes open, so the whole tree is
            // killed before the two reads are awaited for the message.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} did not end within {limit.TotalMinutes} min:\n{await output}\n{await errors}");
        }
        return (process.ExitCode, await output + await errors);
    }
}
