using System.CommandLine;

namespace Tovra.WorldContent;

/// <summary>Writes the world's models into the package assets as glTF: <c>dotnet run --project tools/WorldContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var folderArgument = new Argument<string>("PACKAGE_ASSETS_FOLDER") { Description = "The package asset folder, e.g. assets/package" };
        var root = new RootCommand("Writes the world's models (scenery, skylines, the road's items) as .glb into a package asset folder.") { folderArgument };
        var parsed = root.Parse(args);
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine(parsed.Errors[0].Message.ReplaceLineEndings(" ") + " (usage: Tovra.WorldContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
        }
        if (parsed.Action is not null)
        {
            return parsed.Invoke();
        }
        var folderName = parsed.GetValue(folderArgument)!;
        if (folderName.StartsWith('-'))
        {
            Console.Error.WriteLine($"There is no option {folderName} (usage: Tovra.WorldContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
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
            Console.Error.WriteLine("Cannot write the world models: " + e.Message);
            return 1;
        }
    }
}
