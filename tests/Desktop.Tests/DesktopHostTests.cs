namespace Tovra.Desktop.Tests;

[Collection("Engine")]
public sealed class DesktopHostTests
{
    /// <summary>A data folder that cannot be made (it lies under a file) is told plainly, not thrown at the player.</summary>
    [Fact]
    public async Task A_data_folder_that_cannot_be_made_ends_the_run_with_a_failure()
    {
        using var engine = TestEngine.Start();
        var file = Path.Combine(engine.DataPath, "not a folder");
        await File.WriteAllTextAsync(file, "");
        var error = new StringWriter();
        var standardError = Console.Error;
        Console.SetError(error);
        try
        {
            var code = await new DesktopHost(new HostOptions(Headless: true, Frames: 1, DataDirectory: Path.Combine(file, "data"), Scene: "demo"))
                .RunAsync(CancellationToken.None);

            Assert.Equal(1, code);
        }
        finally
        {
            Console.SetError(standardError);
        }
        Assert.Contains(Path.Combine(file, "data"), error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A screenshot that cannot be written (its folder lies under a file) is told in one line before the first frame,
    /// not thrown as a stack trace after it nor passed over with a success.
    /// </summary>
    [Fact]
    public async Task A_screenshot_that_cannot_be_written_ends_the_run_with_one_line_before_it_starts()
    {
        using var engine = TestEngine.Start();
        var file = Path.Combine(engine.DataPath, "not a folder");
        await File.WriteAllTextAsync(file, "");
        var screenshot = Path.Combine(file, "shot.png");
        var output = new StringWriter();
        var (standardOut, standardError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            var code = await new DesktopHost(new HostOptions(Headless: true, Frames: 1, DataDirectory: engine.DataPath, Screenshot: screenshot, Scene: "demo"))
                .RunAsync(CancellationToken.None);

            Assert.Equal(1, code);
        }
        finally
        {
            Console.SetOut(standardOut);
            Console.SetError(standardError);
        }
        Assert.Contains($"The screenshot '{screenshot}' cannot be written", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("Tovra===start", output.ToString(), StringComparison.Ordinal);
    }
}
