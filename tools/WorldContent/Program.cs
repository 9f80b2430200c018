/*
 * Creates the model folder under the asset folder named on the command line, then writes a .glb
 * for each model and a .glb.json for each one with import settings. Models are built one by one as
 * the loop asks for them, so a failure midway leaves the earlier files on disk.
 */
using Tovra.ContentTools;

namespace Tovra.WorldContent;

/// <summary>Writes the world's models into the package assets as glTF: <c>dotnet run --project tools/WorldContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (ContentFolderCommandLine.Parse(args, "Tovra.WorldContent", "Writes the world's models (scenery, skylines, the road's items) as .glb into a package asset folder.", out var exit) is not { } folderName)
        {
            return exit;
        }
        try
        {
            var folder = Path.Combine(Path.GetFullPath(folderName), WorldContentWriter.Folder);
            Directory.CreateDirectory(folder);
            foreach (var (name, glb) in WorldContentWriter.All())
            {
                File.WriteAllBytes(Path.Combine(folder, name + ".glb"), glb);
            }
            foreach (var (name, settings) in WorldContentWriter.SideFiles)
            {
                File.WriteAllText(Path.Combine(folder, name + ".glb.json"), settings);
            }
            Console.WriteLine($"Wrote {WorldModels.All.Count} world models into {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Input/output, access and path errors end in a short message and exit code 1; other
            // exception types pass through uncaught.
            Console.Error.WriteLine("Cannot write the world models: " + e.Message);
            return 1;
        }
    }
}
