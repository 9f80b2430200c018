using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>The checks that a new process takes over from an earlier one, and the whole-manifest check that uses them.</summary>
public class CheckRecordsTests
{
    [Fact]
    public void A_new_process_trusts_unchanged_files_and_hashes_changed_ones()
    {
        using var dir = new TempDir();
        var (first, entries) = CacheWith(dir, 3);
        Assert.All(first.PresentFiles(entries), Assert.True);
        first.SaveRecords();

        // Same size and time with other bytes: trusted on the record, so not read. A new time: hashed, found bad, evicted.
        var sameTime = first.FilePath(entries[0].FileName);
        Rewrite(sameTime, keepTime: true);
        var newTime = first.FilePath(entries[1].FileName);
        Rewrite(newTime, keepTime: false);

        var next = new PackageCache(dir.Path, "DefaultPackage");
        next.LoadRecords();
        Assert.Equal([true, false, true], next.PresentFiles(entries));
        Assert.False(File.Exists(newTime));
        // The same answers one file at a time.
        Assert.True(next.IsFilePresent(entries[0]));
        Assert.True(next.IsFilePresent(entries[2]));
    }

    [Theory]
    [InlineData("{name}\t{size}\t{ticks}")]
    [InlineData("{name}\t{size}\t{ticks}\t{sha}\textra")]
    [InlineData("{name}\tx{size}\t{ticks}\t{sha}")]
    [InlineData("{name}\t-{size}\t{ticks}\t{sha}")]
    [InlineData("{name}\t{size}\t99999999999999999999\t{sha}")]
    [InlineData("{name}\t{size}\t{ticks}\t{sha}0")]
    [InlineData("{name}\t{size}\t{ticks}\tzz{sha}")]
    [InlineData("\t{size}\t{ticks}\t{sha}")]
    public void A_damaged_record_line_is_skipped_and_its_file_hashed(string damaged)
    {
        using var dir = new TempDir();
        var (first, entries) = CacheWith(dir, 2);
        first.PresentFiles(entries);
        first.SaveRecords();
        var records = Path.Combine(first.PackageDirectory, "checked.records");
        var lines = File.ReadAllLines(records);
        var fields = lines[0].Split('\t');
        lines[0] = damaged.Replace("{name}", fields[0], StringComparison.Ordinal).Replace("{size}", fields[1], StringComparison.Ordinal)
            .Replace("{ticks}", fields[2], StringComparison.Ordinal).Replace("{sha}", fields[3][..^1], StringComparison.Ordinal);
        File.WriteAllLines(records, lines);
        var damagedFile = fields[0] == entries[0].FileName ? 0 : 1;
        foreach (var entry in entries)
        {
            Rewrite(first.FilePath(entry.FileName), keepTime: true);
        }

        var next = new PackageCache(dir.Path, "DefaultPackage");
        next.LoadRecords();
        var present = next.PresentFiles(entries);
        // Only the file with the damaged line is read again (and found changed); the other is still trusted.
        Assert.False(present[damagedFile]);
        Assert.True(present[1 - damagedFile]);
    }

    [Fact]
    public void Records_follow_what_this_process_found_across_saves()
    {
        using var dir = new TempDir();
        var (first, entries) = CacheWith(dir, 3);
        first.PresentFiles(entries);
        first.SaveRecords();

        var next = new PackageCache(dir.Path, "DefaultPackage");
        next.LoadRecords();
        File.Delete(next.FilePath(entries[1].FileName));
        Assert.Equal([true, false, true], next.PresentFiles(entries));
        next.SaveRecords();

        // The file comes back with other bytes under the old time: no record vouches for it any more.
        File.WriteAllBytes(next.FilePath(entries[1].FileName), Fixtures.Bytes(700, seed: 40));
        var third = new PackageCache(dir.Path, "DefaultPackage");
        third.LoadRecords();
        Assert.Equal([true, false, true], third.PresentFiles(entries));
        Assert.Equal(2, File.ReadAllLines(Path.Combine(third.PackageDirectory, "checked.records")).Length);
    }

    [Fact]
    public void The_whole_manifest_check_runs_in_pieces_with_the_same_answers()
    {
        using var dir = new TempDir();
        var (cache, entries) = CacheWith(dir, 5000);
        foreach (var gone in new[] { 1, 2047, 2048, 4999 })
        {
            File.Delete(cache.FilePath(entries[gone].FileName));
        }
        var present = cache.PresentFiles(entries);
        Assert.Equal(4996, present.Count(p => p));
        Assert.False(present[2048]);
        Assert.True(present[2049]);
    }

    private static (PackageCache Cache, ManifestBundle[] Entries) CacheWith(TempDir dir, int count)
    {
        var cache = new PackageCache(dir.Path, "DefaultPackage");
        Directory.CreateDirectory(cache.FilesDirectory);
        var entries = new ManifestBundle[count];
        for (var i = 0; i < count; i++)
        {
            var data = Fixtures.Bytes(700, seed: i + 1);
            entries[i] = Fixtures.Entry("f" + i + ".bundle", data);
            File.WriteAllBytes(cache.FilePath(entries[i].FileName), data);
        }
        return (cache, entries);
    }

    /// <summary>Other bytes of the same size; the old modification time kept or a later one.</summary>
    private static void Rewrite(string path, bool keepTime)
    {
        var time = File.GetLastWriteTimeUtc(path);
        var bytes = File.ReadAllBytes(path);
        bytes[10] ^= 0x5a;
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, keepTime ? time : time.AddSeconds(5));
    }
}
