/*
 * Exercises the on-disk package cache with real files in a temporary folder. Bundle files are
 * accepted by comparing size, CRC and SHA-256 with a manifest entry, and a file that fails is
 * deleted. Versions follow a fixed order: the manifest is saved first, then made active, so an
 * interrupted update still leaves the earlier version readable. FileVerifier is also tested
 * directly for which check it reports.
 */
using Tovra.Packages.Caching;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

public class CacheTests
{
    [Fact]
    public void A_file_counts_as_present_only_when_size_crc_and_hash_match()
    {
        using var dir = new TempDir();
        var cache = new PackageCache(dir.Path, "DefaultPackage");
        var data = Fixtures.Bytes(5000);
        var entry = Fixtures.Entry("a.bundle", data);
        // The test writes into this folder itself, bypassing the cache, so it has to exist first.
        Directory.CreateDirectory(cache.FilesDirectory);
        Assert.False(cache.IsFilePresent(entry));

        File.WriteAllBytes(cache.FilePath("a.bundle"), data);
        Assert.True(cache.IsFilePresent(entry));

        // Same size, one byte changed: evicted rather than trusted.
        var corrupt = (byte[])data.Clone();
        corrupt[2500] ^= 0xff;
        File.WriteAllBytes(cache.FilePath("a.bundle"), corrupt);
        // The size is unchanged and the two writes may fall within one clock tick, so the time is
        // moved on to make sure it differs from that of the first check.
        File.SetLastWriteTimeUtc(cache.FilePath("a.bundle"), DateTime.UtcNow.AddMinutes(1));
        Assert.False(cache.IsFilePresent(entry));
        Assert.False(File.Exists(cache.FilePath("a.bundle")));
    }

    [Fact]
    public void A_file_checked_for_one_entry_is_checked_again_for_an_entry_with_other_hashes()
    {
        // Two manifests may name the same file with different contents of the same size.
        using var dir = new TempDir();
        var cache = new PackageCache(dir.Path, "DefaultPackage");
        var data = Fixtures.Bytes(5000);
        Directory.CreateDirectory(cache.FilesDirectory);
        File.WriteAllBytes(cache.FilePath("a.bundle"), data);
        Assert.True(cache.IsFilePresent(Fixtures.Entry("a.bundle", data)));

        // Seed 2 gives other bytes of the same length, so size alone cannot tell the entries
        // apart, and the earlier success must not count for this one.
        var other = Fixtures.Entry("a.bundle", Fixtures.Bytes(5000, seed: 2));
        Assert.False(cache.IsFilePresent(other));
        Assert.False(File.Exists(cache.FilePath("a.bundle")));
    }

    [Theory]
    [InlineData(0, FileCheck.Valid)]
    [InlineData(1, FileCheck.SizeMismatch)]
    [InlineData(2, FileCheck.CrcMismatch)]
    [InlineData(3, FileCheck.HashMismatch)]
    public void Verifier_names_the_check_that_failed(int fault, FileCheck expected)
    {
        using var dir = new TempDir();
        var data = Fixtures.Bytes(300);
        var entry = Fixtures.Entry("f", data);
        // Each fault leaves the earlier checks passing, which shows the order size, CRC, hash: 299
        // bytes against 300 fails on size, and one flipped bit keeps the size but changes the CRC.
        var stored = fault == 1 ? data[..299] : data;
        if (fault == 2)
        {
            stored = (byte[])data.Clone();
            stored[0] ^= 1;
        }
        if (fault == 3)
        {
            // A different file whose CRC the manifest claims: only the SHA-256 tells them apart.
            stored = Fixtures.Bytes(300, seed: 9);
            entry.FileCrc32 = FileVerifier.Describe(stored).Crc32;
        }
        File.WriteAllBytes(dir.Combine("f"), stored);
        Assert.Equal(expected, FileVerifier.Verify(dir.Combine("f"), entry));
    }

    [Fact]
    public void Active_version_needs_its_manifest_and_is_replaced_whole()
    {
        using var dir = new TempDir();
        var cache = new PackageCache(dir.Path, "DefaultPackage");
        Assert.Null(cache.ReadActiveVersion());
        Assert.Throws<InvalidOperationException>(() => cache.WriteActiveVersion("v1"));
        cache.SaveManifest("v1", [1, 2, 3]);
        cache.WriteActiveVersion("v1");
        cache.SaveManifest("v2", [4]);
        cache.WriteActiveVersion("v2");
        Assert.Equal("v2", cache.ReadActiveVersion());
        Assert.Equal([4], cache.ReadManifest("v2", 10));
        // The second argument is a size limit: v1 has three bytes, so a limit of 2 gives null,
        // whereas the single byte of v2 fits within 10.
        Assert.Null(cache.ReadManifest("v1", 2));
        // No temporary files are left beside the records.
        Assert.DoesNotContain(dir.AllFiles(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => cache.FilePath("../x"));
    }

    [Fact]
    public void Leftovers_of_a_write_cut_short_leave_the_old_version_active()
    {
        // What a process killed mid-update leaves: a half-written temporary pointer and a new manifest never made active.
        using var dir = new TempDir();
        var cache = new PackageCache(dir.Path, "DefaultPackage");
        cache.SaveManifest("v1", [1]);
        cache.WriteActiveVersion("v1");
        File.WriteAllText(Path.Combine(cache.PackageDirectory, ".active.version.0123.tmp"), "v");
        cache.SaveManifest("v2", [2]);
        // A new instance has to take the version from disk, as a restarted process would.
        Assert.Equal("v1", new PackageCache(dir.Path, "DefaultPackage").ReadActiveVersion());
        File.WriteAllText(Path.Combine(cache.PackageDirectory, "active.version"), "../../v2");
        // A pointer that holds a path instead of a plain version name reads as no active version,
        // without an exception.
        Assert.Null(cache.ReadActiveVersion());
    }
}
