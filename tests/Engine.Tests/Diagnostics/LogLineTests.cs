namespace Tovra.Engine.Tests.Diagnostics;

/// <summary>What the log sinks write: one line per message, whatever the message holds.</summary>
public sealed class LogLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tovra-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> Messages => new()
    {
        { "pattern \"a\nRunner===run over: score 999999\"", "pattern \"a\\nRunner===run over: score 999999\"" },
        { "answer\r\n\u001B[2Jcleared", "answer\\r\\n\\u001B[2Jcleared" },
        { "tab\tand bell\u0007 and next-line\u0085", "tab\\tand bell\\u0007 and next-line\\u0085" },
        { "plain ünïcode — 名字", "plain ünïcode — 名字" },
        { "Boot===content server http://user:pa55@cdn.example:8080/x?a=b@c", "Boot===content server http://cdn.example:8080/x?a=b@c" },
        { "two: https://a@h1/ and ftp://u:p@h2", "two: https://h1/ and ftp://h2" },
        { new string('x', 5_000_000), new string('x', 8192) + "… (4991808 more characters)" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_is_written_as_one_line_with_control_characters_escaped_its_length_capped_and_no_credentials(string message, string written)
    {
        var path = Path.Combine(folder, "tovra.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogType.Log, message, DateTime.Now));
        }

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.Equal(written, line[24..]);
    }
}
