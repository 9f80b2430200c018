/*
 * Command-line entry point that parses one folder argument, has ContentWriter replace the
 * character folder beneath it, and reports the file count or the error through the exit code.
 */
using Tovra.ContentTools;

namespace Tovra.CharacterContent;

/// <summary>Writes the runner character into the package assets: <c>dotnet run --project tools/CharacterContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (ContentFolderCommandLine.Parse(args, "Tovra.CharacterContent", "Writes the runner character (models, textures, clips) into a package asset folder.", out var exit) is not { } folderName)
        {
            return exit;
        }
        args = [folderName];
        try
        {
            var files = ContentWriter.Write(args[0]);
            Console.WriteLine($"Wrote {files} character assets into {Path.Combine(Path.GetFullPath(args[0]), ContentWriter.Folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Covers file errors and the exception ContentWriter throws for a clip curve it cannot
            // convert; other exception types go uncaught.
            Console.Error.WriteLine("Cannot write the character assets: " + e.Message);
            return 1;
        }
    }
}
