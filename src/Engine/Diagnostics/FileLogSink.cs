/*
 * Opens the file once in append mode and holds it until Dispose, with a lock keeping lines from
 * different threads whole. Readers may open the file meanwhile, and each line is flushed as it is
 * written.
 */
namespace Tovra.Engine;

/// <summary>Appends messages to a text file, one per line, with a time stamp.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly Lock gate = new();

    public FileLogSink(string path)
    {
        // GetFullPath gives a bare file name a folder too, the current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        var line = entry.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " " + ConsoleLogSink.Format(entry);
        lock (gate)
        {
            writer.WriteLine(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer.Dispose();
        }
    }
}
