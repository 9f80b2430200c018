namespace Tovra.Engine;

/// <summary>Writes messages to standard output, errors to standard error.</summary>
public sealed partial class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var line = Format(entry);
        if (entry.Type is LogType.Error or LogType.Exception or LogType.Assert)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }

    /// <summary>The most characters of a message written on one line; the rest is counted, not written.</summary>
    internal const int MaxMessageLength = 8192;

    internal static string Format(in LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Error => "[error] ",
            LogType.Assert => "[assert] ",
            LogType.Warning => "[warning] ",
            LogType.Exception => "[exception] ",
            _ => "",
        };
        var message = OneLine(entry.Message);
        return entry.Exception is null ? prefix + message : prefix + message + Environment.NewLine + entry.Exception;
    }

    /// <summary>The message with the <c>user:password@</c> part of every address in it left out.</summary>
    internal static string WithoutCredentials(string message) =>
        message.Contains("://", StringComparison.Ordinal) && message.Contains('@', StringComparison.Ordinal)
            ? AddressCredentials().Replace(message, "$1")
            : message;

    [System.Text.RegularExpressions.GeneratedRegex(@"\b([A-Za-z][A-Za-z0-9+.\-]*://)[^/?#@\s]*@")]
    private static partial System.Text.RegularExpressions.Regex AddressCredentials();

    /// <summary>
    /// A message as one line of bounded length: texts from packages, documents and SDK answers end up in messages,
    /// and a line break or terminal escape in them must not forge lines of its own, nor a huge text make a huge line.
    /// Control characters are written as escapes (<c>\n</c>, <c>\u001B</c>).
    /// </summary>
    internal static string OneLine(string message)
    {
        message = WithoutCredentials(message);
        var cut = message.Length > MaxMessageLength;
        var shown = cut ? message.AsSpan(0, MaxMessageLength) : message.AsSpan();
        if (!cut && shown.IndexOfAnyInRange('\0', '\u001F') < 0 && shown.IndexOfAnyInRange('\u007F', '\u009F') < 0)
        {
            return message;
        }
        var line = new System.Text.StringBuilder(shown.Length + 32);
        foreach (var c in shown)
        {
            _ = c switch
            {
                '\n' => line.Append("\\n"),
                '\r' => line.Append("\\r"),
                '\t' => line.Append("\\t"),
                _ when char.IsControl(c) => line.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)),
                _ => line.Append(c),
            };
        }
        if (cut)
        {
            line.Append(System.Globalization.CultureInfo.InvariantCulture, $"… ({message.Length - MaxMessageLength} more characters)");
        }
        return line.ToString();
    }
}
