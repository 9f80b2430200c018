using System.CommandLine;

namespace Tovra.SoundContent;

/// <summary>Writes the runner's sounds into the package assets: <c>dotnet run --project tools/SoundContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var folderArgument = new Argument<string>("PACKAGE_ASSETS_FOLDER") { Description = "The package asset folder, e.g. assets/package" };
        var root = new RootCommand("Writes the runner's sounds and music bar into a package asset folder.") { folderArgument };
        var parsed = root.Parse(args);
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }
        if (parsed.Errors.Count > 0)
        {
            // A usage mistake is one line and exit code 2; --help prints the usage and exits 0.
            Console.Error.WriteLine(parsed.Errors[0].Message.ReplaceLineEndings(" ") + " (usage: Tovra.SoundContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
        }
        if (parsed.Action is not null)
        {
            // --version
            return parsed.Invoke();
        }
        if (parsed.GetValue(folderArgument) is { } folderName && folderName.StartsWith('-'))
        {
            Console.Error.WriteLine($"There is no option {folderName} (usage: Tovra.SoundContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
        }
        args = [parsed.GetValue(folderArgument)!];
        try
        {
            var folder = Path.Combine(Path.GetFullPath(args[0]), RunnerSounds.Folder);
            Directory.CreateDirectory(folder);
            foreach (var (name, wav) in RunnerSounds.All())
            {
                File.WriteAllBytes(Path.Combine(folder, name + ".wav"), wav);
            }
            Console.WriteLine($"Wrote {RunnerSounds.Names.Count} sounds into {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // An empty or impossible folder name comes back from the path calls as an argument fault: one line too.
            Console.Error.WriteLine("Cannot write the sounds: " + e.Message);
            return 1;
        }
    }
}
