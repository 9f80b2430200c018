/*
 * Takes one folder from the command line, has EmojiAtlasFiles.Write draw and store the atlas
 * there, and reports the outcome as an exit code: 0 when written, 2 for a usage mistake, 1 when
 * the path or the files fail. Help and version requests return the code of the parser's own
 * action.
 */
using System.CommandLine;

namespace Tovra.EmojiContent;

/// <summary>Draws the default emoji atlas into the widget toolkit's resources: <c>dotnet run --project tools/EmojiContent -- src/Widgets/Resources</c>.</summary>
internal static class Program
{
    private const string Usage = "(usage: Tovra.EmojiContent RESOURCES_FOLDER; --help says more)";

    public static int Main(string[] args)
    {
        var folderArgument = new Argument<string>("RESOURCES_FOLDER") { Description = "The built-in resources folder, e.g. src/Widgets/Resources" };
        var root = new RootCommand("Draws the default emoji atlas (Emoji/Emoji.png, .mat.json, .prefab.json) into a resources folder.") { folderArgument };
        var parsed = root.Parse(args);
        // Tested ahead of the errors, so a request for help cannot end as a usage mistake.
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            return parsed.Invoke();
        }
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine(parsed.Errors[0].Message.ReplaceLineEndings(" ") + " " + Usage);
            return 2;
        }
        if (parsed.Action is not null)
        {
            // --version
            return parsed.Invoke();
        }
        var folderName = parsed.GetValue(folderArgument)!;
        // A mistyped option can arrive as the folder's value; without this check it would become a
        // directory of that name.
        if (folderName.StartsWith('-'))
        {
            Console.Error.WriteLine($"There is no option {folderName} {Usage}");
            return 2;
        }
        try
        {
            var folder = EmojiAtlasFiles.Write(Path.GetFullPath(folderName));
            Console.WriteLine($"Wrote the emoji atlas ({EmojiArt.All().Count} emojis) into {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Path and file faults end as one line; other exceptions pass through.
            Console.Error.WriteLine("Cannot write the emoji atlas: " + e.Message);
            return 1;
        }
    }
}
