/*
 * Tests file writes that replace the target as a whole or leave it as it was. The tests write
 * through text, bytes or a stream callback, then check the content and list the folder, where a
 * leftover temporary file would show up. Failures are provoked by a callback that throws and by a
 * folder in the target's place.
 */
using System.Text;

namespace Tovra.Engine.Tests.Storage;

/// <summary>The one atomic file write of the engine, the package cache and the pack tool.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tovra-atomic-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The "sub" folder is not created up front, so a first write has to make it.
    /// </summary>
    private string Target => Path.Combine(folder, "sub", "record.txt");

    /// <summary>
    /// No old file, an old one longer than the new, whose tail must not remain, and new content
    /// that is empty.
    /// </summary>
    [Theory]
    [InlineData(null, "new")]
    [InlineData("a longer old content", "short")]
    [InlineData("old", "")]
    public void The_target_ends_up_with_exactly_the_new_content_and_nothing_beside_it(string? old, string content)
    {
        if (old is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
            File.WriteAllText(Target, old);
        }

        AtomicFile.WriteAllText(Target, content);

        Assert.Equal(content, File.ReadAllText(Target));
        Assert.Equal([Target], Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_that_fails_midway_leaves_the_old_file_or_none_and_no_temporary_file(bool hadOld)
    {
        if (hadOld)
        {
            AtomicFile.WriteAllText(Target, "old");
        }

        // Some bytes are already written when the callback throws, and the caller must get that
        // same exception back.
        var error = Assert.Throws<IOException>(() => AtomicFile.Write(Target, stream =>
        {
            stream.Write("half of the new"u8);
            throw new IOException("disk gone");
        }));

        Assert.Equal("disk gone", error.Message);
        Assert.Equal(hadOld, File.Exists(Target));
        if (hadOld)
        {
            Assert.Equal("old", File.ReadAllText(Target));
        }
        // Without an old file the folder is there but empty, so it was created before the callback
        // ran.
        Assert.Equal(hadOld ? [Target] : [], Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    [Fact]
    public void A_target_that_is_a_folder_fails_without_leaving_a_temporary_file()
    {
        Directory.CreateDirectory(Target);

        // Accepts classes derived from IOException too, since only the kind of failure matters
        // here.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(Target, [1, 2, 3]));

        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Target)!));
        Assert.True(Directory.Exists(Target));
    }

    [Fact]
    public void Writers_of_one_file_at_once_each_replace_it_whole()
    {
        // Eight texts of 65536 equal letters, so a mixture of two writers or a short file matches
        // none of them.
        var contents = Enumerable.Range(0, 8).Select(i => new string((char)('a' + i), 64 * 1024)).ToArray();

        Parallel.For(0, 64, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => AtomicFile.WriteAllBytes(Target, Encoding.UTF8.GetBytes(contents[i % contents.Length])));

        // Which writer comes last is open; the file only has to equal one of the texts completely.
        Assert.Contains(File.ReadAllText(Target), contents);
        Assert.Equal([Target], Directory.GetFiles(Path.GetDirectoryName(Target)!));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
