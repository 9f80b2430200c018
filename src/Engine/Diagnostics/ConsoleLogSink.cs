/*
 * Formats an entry as a prefixed line and picks the console stream by its type. Format is shared
 * with FileLogSink, so changing it alters both outputs.
 */
namespace Tovra.Engine;

/// <summary>Writes messages to standard output, errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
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

    /// <summary>
    /// Plain Log entries get no prefix; a warning "low" becomes "[warning] low". An attached
    /// exception follows on new lines, so one entry can span several.
    /// </summary>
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
        return entry.Exception is null ? prefix + entry.Message : prefix + entry.Message + Environment.NewLine + entry.Exception;
    }
}
