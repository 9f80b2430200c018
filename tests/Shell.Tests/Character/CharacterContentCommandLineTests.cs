/*
 * Runs the character content tool's Main inside the test process with both console streams
 * redirected, then checks the exit code, the stream that carries the answer, and that no argument
 * became a folder.
 */
namespace Tovra.Shell.Tests.Character;

/// <summary>The character content tool's command line: help answered, mistakes refused before anything is written.</summary>
[Collection("Engine")]
public sealed class CharacterContentCommandLineTests
{
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "-h")]
    [InlineData(2)]
    [InlineData(2, "--bogus")]
    [InlineData(2, "one", "two")]
    public void Help_is_answered_and_usage_mistakes_exit_2_without_writing_anything(int expectedExit, params string[] arguments)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var (outBefore, errorBefore) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        int exit;
        try
        {
            exit = Tovra.CharacterContent.Program.Main(arguments);
        }
        finally
        {
            // The console streams belong to the whole process, so they are put back even when Main
            // throws; otherwise later tests would write into these buffers.
            Console.SetOut(outBefore);
            Console.SetError(errorBefore);
        }

        Assert.Equal(expectedExit, exit);
        Assert.All(arguments, argument => Assert.False(Directory.Exists(argument), argument + " was taken as the output folder"));
        if (expectedExit == 0)
        {
            Assert.Contains("Usage:", output.ToString(), StringComparison.Ordinal);
        }
        else
        {
            // TrimEnd drops the closing line break, so a one-line message splits into one piece
            // and any further line would make a second.
            Assert.Single(errors.ToString().TrimEnd().Split('\n'));
            Assert.Contains("(usage: Tovra.CharacterContent PACKAGE_ASSETS_FOLDER; --help says more)", errors.ToString(), StringComparison.Ordinal);
        }
    }
}
