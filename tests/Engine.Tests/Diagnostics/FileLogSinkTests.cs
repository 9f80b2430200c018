using Tovra.Engine;

namespace Tovra.Engine.Tests.Diagnostics;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tovra-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static LogEntry Entry(int i) => new(LogType.Log, "line " + i.ToString("D4", System.Globalization.CultureInfo.InvariantCulture), new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>The log keeps the current file under its cap and one last file; lines are never split or lost across the two.</summary>
    [Fact]
    public void A_log_past_its_cap_moves_to_one_last_file_and_starts_again_with_lines_as_before()
    {
        var path = Path.Combine(folder, "logs", "tovra.log");
        var lineBytes = "2027-01-03 12:00:00.000 line 0000".Length + Environment.NewLine.Length;
        using (var sink = new FileLogSink(path, maxBytes: 10 * lineBytes))
        {
            for (var i = 0; i < 25; i++)
            {
                sink.Write(Entry(i));
            }
        }

        var current = File.ReadAllLines(path);
        var last = File.ReadAllLines(path + ".1");
        Assert.Equal(Enumerable.Range(20, 5).Select(i => $"2027-01-03 12:00:00.000 line {i:D4}"), current);
        Assert.Equal(Enumerable.Range(10, 10).Select(i => $"2027-01-03 12:00:00.000 line {i:D4}"), last);
        Assert.Equal(["tovra.log", "tovra.log.1"], Directory.GetFiles(Path.Combine(folder, "logs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(new FileInfo(path + ".1").Length <= 10 * lineBytes);

        // A restart appends to the file it finds, and counts what is already in it against the cap.
        using (var again = new FileLogSink(path, maxBytes: 6 * lineBytes))
        {
            again.Write(Entry(99));
            again.Write(Entry(100));
        }
        Assert.Equal(["2027-01-03 12:00:00.000 line 0100"], File.ReadAllLines(path));
        Assert.Equal(6, File.ReadAllLines(path + ".1").Length);
    }

    [Fact]
    public void Without_a_cap_the_file_only_grows()
    {
        var path = Path.Combine(folder, "tovra.log");
        using (var sink = new FileLogSink(path, maxBytes: 0))
        {
            for (var i = 0; i < 50; i++)
            {
                sink.Write(Entry(i));
            }
        }

        Assert.Equal(50, File.ReadAllLines(path).Length);
        Assert.False(File.Exists(path + ".1"));
    }
}
