using Tovra.ContentTools;

namespace Tovra.SoundContent;

/// <summary>Writes the runner's sounds into the package assets: <c>dotnet run --project tools/SoundContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (ContentFolderCommandLine.Parse(args, "Tovra.SoundContent", "Writes the runner's sounds and music bar into a package asset folder.", out var exit) is not { } folderName)
        {
            return exit;
        }
        args = [folderName];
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
