/*
 * Exercises the Preferences store against real files in the test's data folder: round trips,
 * refused values, damaged or hand-edited files and failing writes. Tests typically set values,
 * call Save, drop the memory with Restart and read again. The store loads its file at the first
 * access, so files can be planted or spoiled between a restart and the first read. A successful
 * save normally leaves two files with the same text, the preferences file and its last good copy.
 * The log sink keeps its entries across restarts, so counts of warnings and errors cover the whole
 * test.
 */
using System.Globalization;
using System.Text;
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
        // JSON has no number for NaN, so this value only survives if floats are written in a form
        // that can hold it.
        Preferences.SetFloat("nan", float.NaN);
        Preferences.Save();

        scope.Restart();

        Assert.Equal("ChineseSimplified", Preferences.GetString("K_P_YY"));
        Assert.Equal("ünïcode \"quoted\"", Preferences.GetString("名字"));
        Assert.Equal(-42, Preferences.GetInt("coins"));
        // Compared without a tolerance: the float must come back exactly, not merely close to 0.1.
        Assert.Equal(0.1f, Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(Preferences.GetFloat("nan")));
        // Read as another type, a value is absent.
        Assert.Equal(7, Preferences.GetInt("volume", 7));
        Assert.Equal(1.5f, Preferences.GetFloat("coins", 1.5f));
        Assert.Equal("none", Preferences.GetString("coins", "none"));
        // HasKey does not look at the type: "coins" exists although the reads as float and string
        // just above fell back to their defaults.
        Assert.True(Preferences.HasKey("coins"));
        Assert.False(Preferences.HasKey("missing"));
    }

    [Fact]
    public void A_value_over_the_length_cap_is_refused_with_one_line_and_every_other_value_still_saves()
    {
        using var scope = TestEngine.Start();
        Preferences.SetString("Runner.Coins", "42");

        Preferences.SetString("pattern", new string('x', (2 * Preferences.MaxValueLength) + 1));
        // Set after the refused value, so reading 50 later shows that the refusal neither blocked
        // further changes nor spoiled the save.
        Preferences.SetString("Runner.Coins", "50");
        Preferences.Save();
        scope.Restart();

        Assert.Equal("50", Preferences.GetString("Runner.Coins"));
        Assert.False(Preferences.HasKey("pattern"));
        Assert.True(scope.LogSink.Contains($"Preferences: the value of 'pattern' is {(2 * Preferences.MaxValueLength) + 1} characters, more than {Preferences.MaxValueLength}; it is not stored", LogType.Error));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_preferences_file_neither_blocks_the_start_nor_stops_saving()
    {
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [file]))
        {
            await mkfifo.WaitForExitAsync();
        }

        // Opening a named pipe for reading waits until someone opens it for writing, which nobody
        // does here. The read runs on another thread with a time limit, so a store that blocks
        // fails the test after ten seconds instead of hanging it.
        var read = Task.Run(() => Preferences.GetString("Runner.Coins", "none"));
        Assert.Equal("none", await read.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.True(scope.LogSink.Contains("is not a regular file", LogType.Error));
        Preferences.SetString("Runner.Coins", "42");
        Preferences.Save();
        scope.Restart();

        Assert.Equal("42", Preferences.GetString("Runner.Coins"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_save_cut_short_is_removed_at_the_next_start()
    {
        using var scope = TestEngine.Start();
        Preferences.SetString("Runner.Coins", "42");
        Preferences.Save();
        scope.Restart();
        // What a stop between writing and renaming leaves, for the file and for its last good copy.
        var left = new[] { "." + Preferences.FileName + ".0123abcd.tmp", "." + Preferences.FileName + Preferences.LastGoodSuffix + ".4567ef.tmp" };
        foreach (var name in left)
        {
            // Cut-off JSON with the same key: were a leftover read as the store, the value below
            // would not come back.
            File.WriteAllText(Path.Combine(scope.DataPath, name), "{\"Runner.Coins\"");
        }

        // This first access after the restart loads the store, and loading removes the leftovers,
        // so it has to come before the folder is listed.
        Assert.Equal("42", Preferences.GetString("Runner.Coins"));
        Assert.Equal([Preferences.FileName, Preferences.FileName + Preferences.LastGoodSuffix], Directory.GetFiles(scope.DataPath).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Unsaved_changes_are_lost_on_restart_but_quitting_saves_them()
    {
        using var scope = TestEngine.Start();
        Preferences.SetInt("level", 3);
        scope.Restart();
        Assert.False(Preferences.HasKey("level"));

        Preferences.SetInt("level", 4);
        // Nothing calls Save after the value is set to 4, so finding it after the restart shows
        // that Quit wrote it.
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
        // An emptied store is still written as a file with its copy; DeleteAll does not remove
        // either of them from the disk.
        Assert.Equal([Preferences.FileName, Preferences.FileName + Preferences.LastGoodSuffix], Directory.GetFiles(scope.DataPath).Select(Path.GetFileName).Order());
    }

    /// <summary>Files that are no preferences document at all, as a crash, another tool or an editor leaves them.</summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"strings\": {\n    \"Runner.Coins\": \"q8Zk") },
        { "junk bytes", [0xFF, 0xFE, 0x00, 0x13, 0x9C, 0x7F, 0x00, 0xC3] },
        { "a stray character", Encoding.UTF8.GetBytes("x{\"strings\": {}, \"ints\": {}, \"floats\": {}}") },
        { "an array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "null", Encoding.UTF8.GetBytes("null") },
        { "another tool's JSON", Encoding.UTF8.GetBytes("{\"name\": \"tovra\", \"window\": {\"width\": 1280}}") },
    };

    /// <summary>
    /// Follows one damaged file through three starts: two that recover from the last good copy with
    /// a warning each, then, after a save, one that finds a sound file and logs nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_damaged_whole_is_taken_from_its_last_good_copy_with_one_line_until_the_next_save_writes_it_sound(string what, byte[] damaged)
    {
        _ = what;
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        Preferences.SetString("Runner.Coins", "ciphered-coins");
        Preferences.SetInt("level", 7);
        Preferences.Save();
        // Taken from the copy's own write time and formatted to the second, because the warning
        // must tell how old the recovered state is in just this form.
        var savedAt = File.GetLastWriteTimeUtc(file + Preferences.LastGoodSuffix).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        File.WriteAllBytes(file, damaged);
        scope.Restart();

        Assert.Equal(("ciphered-coins", 7), (Preferences.GetString("Runner.Coins"), Preferences.GetInt("level")));

        var line = Assert.Single(scope.LogSink.Entries, e => e.Type is LogType.Warning or LogType.Error);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.StartsWith($"Preferences file {file} is damaged (", line.Message, StringComparison.Ordinal);
        Assert.Contains($"used its last good copy {file}{Preferences.LastGoodSuffix} from {savedAt} UTC instead", line.Message, StringComparison.Ordinal);
        // Stored values must not leak into the log, and "ciphered" occurs only in the value of
        // Runner.Coins.
        Assert.DoesNotContain("ciphered", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
        var aside = Assert.Single(Directory.GetFiles(scope.DataPath, Preferences.FileName + ".damaged-*"));
        Assert.Contains(aside, line.Message, StringComparison.Ordinal);
        // The damaged content is set aside byte for byte, so whatever it still holds can be
        // recovered by hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // Stopped before any save, the next start finds the damaged file again and recovers again.
        scope.Restart();
        Assert.Equal("ciphered-coins", Preferences.GetString("Runner.Coins"));
        Assert.Equal(2, scope.LogSink.Entries.Count(e => e.Type == LogType.Warning));

        // The next save writes the recovered state, unchanged as it is, back into a sound file.
        Preferences.Save();
        scope.Restart();
        Assert.Equal(("ciphered-coins", 7), (Preferences.GetString("Runner.Coins"), Preferences.GetInt("level")));
        // Still the two warnings from before: the third start added none.
        Assert.Equal(2, scope.LogSink.Entries.Count(e => e.Type is LogType.Warning or LogType.Error));
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(file + Preferences.LastGoodSuffix));
    }

    [Theory]
    [InlineData("{\"ints\": {\"a\": 1", null, "there is none")]
    [InlineData("", null, "there is none")]
    [InlineData("null", null, "there is none")]
    [InlineData("[1, 2, 3]", null, "there is none")]
    [InlineData("\u0000\u0001binary garbage", null, "there is none")]
    [InlineData("{\"ints\": {\"a\": 1", "{\"ints\": {\"a\": 2", "broken JSON at line 1")]
    [InlineData("[1, 2, 3]", "", "empty")]
    public void With_no_sound_last_good_copy_a_damaged_file_is_set_aside_reported_once_and_the_store_starts_empty(string damaged, string? lastGood, string lastGoodFault)
    {
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        File.WriteAllText(file, damaged);
        // Null means that there is no copy at all, reported as "there is none"; an empty string
        // makes a copy that exists but has no content, reported as "empty".
        if (lastGood is not null)
        {
            File.WriteAllText(file + Preferences.LastGoodSuffix, lastGood);
        }

        // In the sixth case both texts hold an "a" before they break off, 1 in the file and 2 in
        // the copy. False shows that nothing is salvaged from cut-off JSON.
        Assert.False(Preferences.HasKey("a"));

        var errors = scope.LogSink.Entries.Where(e => e.Type is LogType.Error or LogType.Warning).ToArray();
        var error = Assert.Single(errors);
        Assert.Equal(LogType.Error, error.Type);
        Assert.StartsWith($"Preferences file {file} is damaged (", error.Message, StringComparison.Ordinal);
        Assert.Contains($"its last good copy {file}{Preferences.LastGoodSuffix} cannot stand in ({lastGoodFault}", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("and started empty", error.Message, StringComparison.Ordinal);
        // Unlike after a recovery from the copy, the damaged file no longer stands under its own
        // name, only as the one set aside.
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(scope.DataPath, Preferences.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));

        Preferences.SetInt("a", 5);
        Preferences.Save();
        scope.Restart();
        Assert.Equal(5, Preferences.GetInt("a"));
        // Still the single error from the first start; the file written by the save reads without
        // complaint.
        Assert.Single(scope.LogSink.Entries, e => e.Type is LogType.Error or LogType.Warning);
    }

    [Fact]
    public void A_last_good_copy_that_fell_behind_catches_up_from_a_sound_file_before_it_is_needed()
    {
        using var scope = TestEngine.Start();
        var file = Path.Combine(scope.DataPath, Preferences.FileName);
        var lastGood = file + Preferences.LastGoodSuffix;
        Preferences.SetInt("coins", 1);
        Preferences.Save();
        // Keeps the copy's text from when coins was 1, to put it back after the second save has
        // brought both files to 2.
        var older = File.ReadAllText(lastGood);
        Preferences.SetInt("coins", 2);
        Preferences.Save();
        // As a stop between the two writes of a save leaves them: the new file, the previous last good copy.
        File.WriteAllText(lastGood, older);
        scope.Restart();
        // The file wins over the older copy when both are sound, and this read also brings the
        // copy up to date, as the next line checks.
        Assert.Equal(2, Preferences.GetInt("coins"));
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(lastGood));

        // A file from before last good copies were kept gets one on its first start.
        File.Delete(lastGood);
        scope.Restart();
        Assert.Equal(2, Preferences.GetInt("coins"));
        // With the file now broken, the 2 can only come from the copy that the previous start
        // created anew.
        File.WriteAllText(file, "{\"strings\": {\"Runner");
        scope.Restart();

        Assert.Equal(2, Preferences.GetInt("coins"));
        // Only the recovery is reported; bringing a copy up to date or creating a missing one is
        // silent.
        Assert.Single(scope.LogSink.Entries, e => e.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void A_last_good_copy_that_cannot_be_written_is_one_warning_and_the_save_itself_stands()
    {
        using var scope = TestEngine.Start();
        // A folder in its place makes every write of the last good copy fail.
        Directory.CreateDirectory(Path.Combine(scope.DataPath, Preferences.FileName + Preferences.LastGoodSuffix));

        Preferences.SetInt("a", 1);
        Preferences.Save();
        scope.Restart();

        // The copy's name is taken by a folder, so the value can only come from the preferences
        // file itself.
        Assert.Equal(1, Preferences.GetInt("a"));
        var warnings = scope.LogSink.Entries.Where(e => e.Type is LogType.Warning or LogType.Error).ToArray();
        // One from the save, one from the start after it that tried again.
        Assert.Equal(2, warnings.Length);
        Assert.All(warnings, w => Assert.Contains("the last good copy", w.Message, StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.Equal(LogType.Warning, w.Type));
    }

    /// <summary>
    /// Each case spoils one entry and expects its name as section.key. The third has an array where
    /// the floats section should be, so the whole section is named without a key. In the last,
    /// 3000000000 is a valid JSON number but above the int maximum of 2147483647.
    /// </summary>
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
        // The semicolon ends the list, so this also checks that nothing else was left out after
        // the expected name.
        Assert.Contains("left out: " + leftOut + ";", warning.Message, StringComparison.Ordinal);
        // The file as the person left it stays beside the one the next save writes.
        var aside = Assert.Single(Directory.GetFiles(scope.DataPath, Preferences.FileName + ".damaged-*"));
        Assert.Equal(edited, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_edited_by_hand_with_a_note_and_a_trailing_comma_still_reads_whole()
    {
        using var scope = TestEngine.Start();
        // Strict JSON allows neither comments nor trailing commas, so the reader has to accept
        // both; otherwise this file would count as damaged and be reported.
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
        // The failed save neither throws nor takes the change back: the value set before it can
        // still be read.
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
        // Drops the values in memory, so the 1 read next comes from the copied file in the deep
        // folder.
        scope.Restart();
        Assert.Equal(1, Preferences.GetInt("a"));

        Preferences.SetInt("a", 2);
        Preferences.Save();
        scope.Restart();

        Assert.True(scope.LogSink.Contains("could not be saved", LogType.Error));
        // The 2 was lost with the failed save, and the file still holds the 1 from before: the
        // write never touched it in place.
        Assert.Equal(1, Preferences.GetInt("a"));
        Assert.Equal([Preferences.FileName], Directory.GetFiles(deep).Select(Path.GetFileName));
    }

    /// <summary>
    /// Linux counts the terminating zero byte in this limit, which leaves 4095 for the path itself;
    /// hence the 1 subtracted where the folder's length is worked out.
    /// </summary>
    private const int LinuxPathLimit = 4096;

    /// <summary>
    /// Nests folders below root until the path has the wanted length. It can end one character
    /// over: with 1 left, a separator and the minimum of one letter add 2. The ten characters
    /// spared by the caller absorb that. Levels stop at 200 because Linux file systems commonly
    /// limit a single name to 255 bytes.
    /// </summary>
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
