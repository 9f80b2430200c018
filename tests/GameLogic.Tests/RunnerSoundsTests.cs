/*
 * Checks the wav files beside the test build against what the sound synthesiser makes now, and the
 * exit codes and messages of its command line. The command line tests call Program.Main in this
 * process and read what it prints through StringWriters. Console's writers are shared by the whole
 * process, so each test keeps the ones it found and puts them back in a finally block, even when
 * Main throws.
 */
using Tovra.Engine;
using Tovra.SoundContent;

namespace Tovra.GameLogic.Tests;

public sealed class RunnerSoundsTests
{
    [Fact]
    public void The_checked_in_sounds_are_what_the_synthesiser_writes_and_every_clip_the_game_asks_for_is_there()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "package", "Runner", "Sounds");
        foreach (var (name, wav) in RunnerSounds.All())
        {
            // The comparison is byte for byte, so a change to the synthesiser fails here until the
            // wav files are written again.
            Assert.True(wav.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(folder, name + ".wav"))), name + ".wav differs from the synthesiser's output");
            var clip = AudioClip.FromWav(wav, name);
            Assert.InRange(clip.length, 0.04f, 4.01f);
        }
        // Both lists are sorted first, so order does not count, but a missing, extra or repeated
        // name on either side fails.
        Assert.Equal(GameSounds.ClipNames.Order(), RunnerSounds.Names.Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_the_sounds_cannot_go_into_is_one_line_and_a_failed_exit(bool aFile)
    {
        // An empty name, or a file where the package assets folder should be (its Runner folder cannot be made).
        var folder = aFile ? Path.GetTempFileName() : "";
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int exit;
        try
        {
            exit = Program.Main([folder]);
        }
        finally
        {
            Console.SetError(before);
            if (aFile)
            {
                File.Delete(folder);
            }
        }

        Assert.Equal(1, exit);
        Assert.StartsWith("Cannot write the sounds: ", error.ToString(), StringComparison.Ordinal);
        // TrimEnd drops the closing line break, which Split would otherwise turn into a second,
        // empty entry.
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
    }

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
            exit = Program.Main(arguments);
        }
        finally
        {
            Console.SetOut(outBefore);
            Console.SetError(errorBefore);
        }

        Assert.Equal(expectedExit, exit);
        // Relative names are looked up in the current directory. With no arguments there is
        // nothing to check and this passes.
        Assert.All(arguments, argument => Assert.False(Directory.Exists(argument), argument + " was taken as the output folder"));
        if (expectedExit == 0)
        {
            Assert.Contains("Usage:", output.ToString(), StringComparison.Ordinal);
        }
        else
        {
            Assert.Single(errors.ToString().TrimEnd().Split('\n'));
            Assert.Contains("(usage: Tovra.SoundContent PACKAGE_ASSETS_FOLDER; --help says more)", errors.ToString(), StringComparison.Ordinal);
        }
    }
}
