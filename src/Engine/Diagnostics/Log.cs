namespace Tovra.Engine;

/// <summary>The engine log: messages pass a level filter and reach every sink.</summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Messages of a kind above this pass only when they are exceptions. Full by default.</summary>
    public static LogType filterLogType { get; set; } = LogType.Log;

    /// <summary>When false nothing is logged at all.</summary>
    public static bool enabled { get; set; } = true;

    public static void Info(object? message) => Write(LogType.Log, message, null);

    public static void Warning(object? message) => Write(LogType.Warning, message, null);

    public static void Error(object? message) => Write(LogType.Error, message, null);

    public static void Exception(Exception exception) => Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition)
        {
            Write(LogType.Assert, message ?? "Assertion failed", null);
        }
    }

    public static bool Passes(LogType type) =>
        enabled && (type == LogType.Exception ? filterLogType >= LogType.Error : type <= filterLogType);

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Replaces every sink, for hosts and tests that route the log elsewhere.</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            sinks = [.. newSinks];
        }
    }

    internal static void ResetState()
    {
        filterLogType = LogType.Log;
        enabled = true;
    }

    private static void Write(LogType type, object? message, Exception? exception)
    {
        if (!Passes(type))
        {
            return;
        }
        var entry = new LogEntry(type, message?.ToString() ?? "Null", DateTime.Now, exception);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (IOException)
            {
                // A broken sink must not take the game down with it.
            }
        }
    }
}
