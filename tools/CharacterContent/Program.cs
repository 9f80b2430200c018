using System.CommandLine;

namespace Tovra.CharacterContent;

/// <summary>Writes the runner character into the package assets: <c>dotnet run --project tools/CharacterContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        var folderArgument = new Argument<string>("PACKAGE_ASSETS_FOLDER") { Description = "The package asset folder, e.g. assets/package" };
        var root = new RootCommand("Writes the runner character (models, textures, clips) into a package asset folder.") { folderArgument };
        var parsed = root.Parse(args);
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }
        if (parsed.Errors.Count > 0)
        {
            // A usage mistake is one line and exit code 2; --help prints the usage and exits 0.
            Console.Error.WriteLine(parsed.Errors[0].Message.ReplaceLineEndings(" ") + " (usage: Tovra.CharacterContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
        }
        if (parsed.Action is not null)
        {
            // --version
            return parsed.Invoke();
        }
        if (parsed.GetValue(folderArgument) is { } folderName && folderName.StartsWith('-'))
        {
            Console.Error.WriteLine($"There is no option {folderName} (usage: Tovra.CharacterContent PACKAGE_ASSETS_FOLDER; --help says more)");
            return 2;
        }
        args = [parsed.GetValue(folderArgument)!];
        try
        {
            var files = ContentWriter.Write(args[0]);
            Console.WriteLine($"Wrote {files} character assets into {Path.Combine(Path.GetFullPath(args[0]), ContentWriter.Folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Console.Error.WriteLine("Cannot write the character assets: " + e.Message);
            return 1;
        }
    }
}
