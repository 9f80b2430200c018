using System.Text;

namespace Tovra.Engine;

/// <summary>
/// Replaces a file in one step, so a reader, or a process killed at any moment, sees either the old or the new
/// content: a temporary file of its own beside the target, flushed to disk, then renamed over it. On failure the
/// temporary file is removed and the old file is left as it was. The engine's preferences, the package cache and
/// the pack tool all write through it.
/// </summary>
internal static class AtomicFile
{
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (target, temp, stream) = Begin(path);
        try
        {
            using (stream)
            {
                stream.Write(bytes);
                Flush(stream);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Writes the content that <paramref name="write"/> puts into the stream; an exception from it leaves the old file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        var (target, temp, stream) = Begin(path);
        try
        {
            using (stream)
            {
                write(stream);
                Flush(stream);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static (string Target, string Temp, FileStream Stream) Begin(string path)
    {
        var target = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(directory);
        // A name of its own: two writers of one file never write into, or rename, each other's temporary file.
        var temp = Path.Combine(directory, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        return (target, temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None));
    }

    // The bytes must be on the disk before the rename makes them the live file.
    private static void Flush(FileStream stream) => stream.Flush(flushToDisk: true);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
