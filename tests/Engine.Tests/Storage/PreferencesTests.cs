using Tovra.Engine.Hosting;
using Tovra.Engine.Tests.Runtime;

namespace Tovra.Engine.Tests.Storage;

[Collection("Engine")]
public class PreferencesTests
{
    [Fact]
    public void Saved_values_survive_a_restart_and_keep_their_type()
    {
        using var scope = TestEngine.Start();
        Preferences.SetString("K_P_YY", "ChineseSimplified");
        Preferences.SetString("名字", "ünïcode \"quoted\"");
        Preferences.SetInt("coins", -42);
        Preferences.SetFloat("volume", 0.1f);
        Preferences.SetFloat("nan", float.NaN);
        Preferences.Save();

        scope.Restart();

        Assert.Equal("ChineseSimplified", Preferences.GetString("K_P_YY"));
        Assert.Equal("ünïcode \"quoted\"", Preferences.GetString("名字"));
        Assert.Equal(-42, Preferences.GetInt("coins"));
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        // Read as another type, a value is absent.
        Assert.Equal(7, Preferences.GetInt("volume", 7));
        Assert.Equal(1.5f, Preferences.GetFloat("coins", 1.5f));
        Assert.Equal("none", Preferences.GetString("coins", "none"));
        Assert.True(Preferences.HasKey("coins"));
        Assert.False(Preferences.HasKey("missing"));
    }

    [Fact]
    public void Unsaved_changes_are_lost_on_restart_but_quitting_saves_them()
    {
        using var scope = TestEngine.Start();
        Preferences.SetInt("level", 3);
        scope.Restart();
        Assert.False(Preferences.HasKey("level"));

        Preferences.SetInt("level", 4);
        Application.Quit();
        scope.Restart();

        Assert.Equal(4, Preferences.GetInt("level"));
    }

    [Fact]
    public void Deletions_are_saved_and_no_temp_file_is_left_behind()
    {
        using var scope = TestEngine.Start();
        Preferences.SetInt("a", 1);
        Preferences.SetInt("b", 2);
        Preferences.SetString("c", "3");
        Preferences.Save();
        Preferences.DeleteKey("a");
        Preferences.Save();
        scope.Restart();
        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(2, Preferences.GetInt("b"));

        Preferences.DeleteAll();
        Preferences.Save();
        scope.Restart();

        Assert.False(Preferences.HasKey("b"));
        Assert.False(Preferences.HasKey("c"));
        Assert.Equal([Preferences.FileName], Directory.GetFiles(scope.DataPath).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001binary garbage")]
    public void Damaged_file_is_set_aside_reported_once_and_the_store_starts_empty(string damaged)
    {
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        File.WriteAllText(file, damaged);

        Assert.False(Preferences.HasKey("a"));

        var errors = scope.LogSink.Entries.Where(e => e.Type == LogType.Error).ToArray();
        var error = Assert.Single(errors);
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(scope.DataPath, Preferences.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        Preferences.SetInt("a", 5);
        Preferences.Save();
        scope.Restart();
        Assert.Equal(5, Preferences.GetInt("a"));
        Assert.Single(scope.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": \"not a number\"}, \"strings\": {\"kept\": \"yes\"}}", "ints.a")]
    [InlineData("{\"strings\": {\"a\": 5000, \"kept\": \"yes\"}}", "strings.a")]
    [InlineData("{\"strings\": {\"kept\": \"yes\"}, \"floats\": [1]}", "floats")]
    [InlineData("{\"strings\": {\"kept\": \"yes\"}, \"ints\": {\"a\": 3000000000}}", "ints.a")]
    public void An_entry_edited_into_the_wrong_type_is_left_out_alone_and_the_rest_is_kept(string edited, string leftOut)
    {
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        File.WriteAllText(file, edited);

        Assert.Equal("yes", Preferences.GetString("kept"));
        Assert.False(Preferences.HasKey("a"));

        var warning = Assert.Single(scope.LogSink.Entries, e => e.Type is LogType.Warning or LogType.Error);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("left out: " + leftOut + ";", warning.Message, StringComparison.Ordinal);
        // The file as the person left it stays beside the one the next save writes.
        var aside = Assert.Single(Directory.GetFiles(scope.DataPath, Preferences.FileName + ".damaged-*"));
        Assert.Equal(edited, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_edited_by_hand_with_a_note_and_a_trailing_comma_still_reads_whole()
    {
        using var scope = TestEngine.Start();
        File.WriteAllText(Path.Combine(scope.DataPath, Preferences.FileName),
            "{ // coins are enciphered\n \"strings\": { \"kept\": \"yes\", }, \"ints\": { \"a\": 5, }, }");

        Assert.Equal(("yes", 5), (Preferences.GetString("kept"), Preferences.GetInt("a")));
        Assert.DoesNotContain(scope.LogSink.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void Failed_save_is_logged_and_kept_pending()
    {
        using var scope = TestEngine.Start();
        // A file where the data folder should be makes every write fail.
        var blocked = Path.Combine(scope.DataPath, "blocked");
        File.WriteAllText(blocked, "");
        ApplicationHost.PersistentDataPath = blocked;

        Preferences.SetInt("a", 1);
        Preferences.Save();

        Assert.True(scope.LogSink.Contains("could not be saved", LogType.Error));
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_previous_file()
    {
        using var scope = TestEngine.Start();
        Preferences.SetInt("a", 1);
        Preferences.Save();
        // In a folder this deep the file itself fits the system's path limit but the temporary file beside it
        // does not, so the next write fails before its rename, with the previous file in place.
        var deep = DeepFolder(scope.DataPath, LinuxPathLimit - 1 - Preferences.FileName.Length - 10);
        File.Copy(Path.Combine(scope.DataPath, Preferences.FileName), Path.Combine(deep, Preferences.FileName));
        ApplicationHost.PersistentDataPath = deep;
        scope.Restart();
        Assert.Equal(1, Preferences.GetInt("a"));

        Preferences.SetInt("a", 2);
        Preferences.Save();
        scope.Restart();

        Assert.True(scope.LogSink.Contains("could not be saved", LogType.Error));
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal([Preferences.FileName], Directory.GetFiles(deep).Select(Path.GetFileName));
    }

    private const int LinuxPathLimit = 4096;

    private static string DeepFolder(string root, int length)
    {
        var folder = root;
        while (folder.Length < length)
        {
            // One separator and at least one character per level; a level of 200 at most.
            folder = Path.Combine(folder, new string('d', System.Math.Clamp(length - folder.Length - 1, 1, 200)));
        }
        return Directory.CreateDirectory(folder).FullName;
    }
}
