using System.Text;

namespace Tovra.Engine;

/// <summary>
/// Appends messages to a text file, one per line, with a time stamp. The file does not grow without end: a line that
/// would take it past <see cref="MaxBytes"/> first moves it to the same name with ".1" (replacing the one before), so
/// the log keeps at most two files, the current and the last.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size cap of a sink made without one: 4 MiB, so the log and its last file take at most 8 MiB.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly string path;
    private readonly Lock gate = new();
    private StreamWriter writer;
    private long length;

    public FileLogSink(string path)
        : this(path, DefaultMaxBytes)
    {
    }

    /// <param name="path">the log file</param>
    /// <param name="maxBytes">the size cap of the file (0 or less: none)</param>
    public FileLogSink(string path, long maxBytes)
    {
        this.path = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        var folder = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        writer = Open(this.path);
        length = writer.BaseStream.Length;
    }

    /// <summary>The size cap of the file in bytes; 0 or less: none. May be changed once the settings are read.</summary>
    public long MaxBytes { get; set; }

    /// <summary>The last file, which a rotation moves the full log to.</summary>
    public string RotatedPath => path + ".1";

    public void Write(in LogEntry entry)
    {
        var line = entry.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + ConsoleLogSink.Format(entry);
        var bytes = Encoding.UTF8.GetByteCount(line) + writer.NewLine.Length;
        lock (gate)
        {
            if (MaxBytes > 0 && length > 0 && length + bytes > MaxBytes)
            {
                Rotate();
            }
            writer.WriteLine(line);
            length += bytes;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }

    private static StreamWriter Open(string file) =>
        new(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };

    private void Rotate()
    {
        writer.Dispose();
        try
        {
            File.Move(path, RotatedPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log goes on in the file it has: a log that cannot rotate must not stop the game.
        }
        writer = Open(path);
        length = writer.BaseStream.Length;
    }
}
