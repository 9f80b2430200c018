/*
 * Checks for the single folder argument, lets ContentWriter.Write produce the assets and reports
 * how many were written and where.
 */
namespace Tovra.CharacterContent;

/// <summary>Writes the runner character into the package assets: <c>dotnet run --project tools/CharacterContent -- assets/package</c>.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Tovra.CharacterContent PACKAGE_ASSETS_FOLDER");
            return 2;
        }
        // Exit code 1 covers I/O and access errors, and 2 is kept for wrong usage; other
        // exceptions are not caught and end the program with a stack trace.
        try
        {
            var files = ContentWriter.Write(args[0]);
            Console.WriteLine($"Wrote {files} character assets into {Path.Combine(Path.GetFullPath(args[0]), ContentWriter.Folder)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Cannot write the character assets: " + e.Message);
            return 1;
        }
    }
}
