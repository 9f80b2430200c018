/*
 * Runs the content server's Main inside the test process with bad arguments and compares the exit
 * code and the complete error text. Run supplies a valid key file and captures standard error, so
 * the argument under test is what gets refused. Console.Error belongs to the whole process, which
 * is why the class sits in the "Console" collection and Run restores the old writer.
 */
namespace Tovra.Packages.Tests;

/// <summary>The content server's command line refuses a bad value with one line, before anything starts.</summary>
[Collection("Console")]
public sealed class ContentServerCommandLineTests
{
    [Theory]
    [InlineData("--auth-window -5", "--auth-window takes a whole number of seconds, one or more (e.g. 1800), not '-5'.")]
    [InlineData("--auth-window 0", "--auth-window takes a whole number of seconds, one or more (e.g. 1800), not '0'.")]
    [InlineData("--auth-window soon", "--auth-window takes a whole number (seconds a signature stays valid), not 'soon'.")]
    [InlineData("--bogus", "There is no option --bogus; --help lists the options.")]
    [InlineData("--urls notaurl", "--urls takes http or https addresses separated by ';' (e.g. http://127.0.0.1:8080), not 'notaurl'.")]
    [InlineData("--urls ftp://127.0.0.1:5", "--urls takes http or https addresses separated by ';' (e.g. http://127.0.0.1:8080), not 'ftp://127.0.0.1:5'.")]
    [InlineData("--urls http://127.0.0.1:0;nothing", "--urls takes http or https addresses separated by ';' (e.g. http://127.0.0.1:8080), not 'nothing'.")]
    public async Task A_bad_value_is_refused_with_one_line(string extra, string expected)
    {
        // The temporary folder exists, so the root passes and cannot be the cause of the refusal.
        var (code, error) = await Run(["--root", Path.GetTempPath(), .. extra.Split(' ')]);

        Assert.Equal(2, code);
        Assert.Equal(expected, error);
    }

    [Theory]
    [InlineData(true, "Content root is a file, not a folder: ")]
    [InlineData(false, "Content root not found: ")]
    public async Task A_root_that_is_no_folder_is_refused_with_one_line_naming_it(bool isFile, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "tovra-root-" + Guid.NewGuid().ToString("N"));
        if (isFile)
        {
            await File.WriteAllTextAsync(root, "not a folder");
        }
        try
        {
            var (code, error) = await Run(["--root", root]);

            Assert.Equal(2, code);
            Assert.Equal(expected + root, error);
        }
        finally
        {
            // Also right when no file was created, as File.Delete ignores a file that does not
            // exist.
            File.Delete(root);
        }
    }

    private static async Task<(int Code, string Error)> Run(string[] arguments)
    {
        var key = Path.GetTempFileName();
        await File.WriteAllTextAsync(key, "secret");
        var error = new StringWriter();
        var standardError = Console.Error;
        Console.SetError(error);
        try
        {
            var code = await Tovra.ContentServer.Program.Main(["--auth-key-file", key, .. arguments]);
            // Only trailing white space is trimmed, so comparing the whole text also shows that
            // nothing else was printed.
            return (code, error.ToString().TrimEnd());
        }
        finally
        {
            // Must run even when Main throws, or later tests would write their errors into this
            // writer.
            Console.SetError(standardError);
            File.Delete(key);
        }
    }
}
