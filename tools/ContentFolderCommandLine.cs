using System.CommandLine;

namespace Tovra.ContentTools;

/// <summary>
/// The command line every content tool takes: one package asset folder. --help prints the usage and exits 0; a usage
/// mistake is one line on standard error and exit code 2. Linked into each tool, which has nothing else to share.
/// </summary>
internal static class ContentFolderCommandLine
{
    /// <summary>The folder to write into, or null with <paramref name="exit"/> the code to exit with at once.</summary>
    public static string? Parse(string[] args, string tool, string description, out int exit)
    {
        var folderArgument = new Argument<string>("PACKAGE_ASSETS_FOLDER") { Description = "The package asset folder, e.g. assets/package" };
        var parsed = new RootCommand(description) { folderArgument }.Parse(args);
        var usage = $" (usage: {tool} PACKAGE_ASSETS_FOLDER; --help says more)";
        exit = 0;
        if (parsed.Action is System.CommandLine.Help.HelpAction)
        {
            exit = parsed.Invoke();
            return null;
        }
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine(parsed.Errors[0].Message.ReplaceLineEndings(" ") + usage);
            exit = 2;
            return null;
        }
        if (parsed.Action is not null)
        {
            // --version
            exit = parsed.Invoke();
            return null;
        }
        var folder = parsed.GetValue(folderArgument)!;
        if (folder.StartsWith('-'))
        {
            Console.Error.WriteLine($"There is no option {folder}" + usage);
            exit = 2;
            return null;
        }
        return folder;
    }
}
