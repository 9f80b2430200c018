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

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, static (stream, content) => stream.Write(content));

    /// <summary>Writes the content that <paramref name="write"/> puts into the stream; an exception from it leaves the old file.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        Write(path, write, static (stream, writer) => writer(stream));
    }

    private static void Write<TState>(string path, TState state, Action<Stream, TState> write)
        where TState : allows ref struct
    {
        var target = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(target)!;
        Directory.CreateDirectory(directory);
        // A name of its own: two writers of one file never write into, or rename, each other's temporary file.
        var temp = Path.Combine(directory, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream, state);
                // The bytes must be on the disk before the rename makes them the live file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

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
