namespace Tovra.Engine;

/// <summary>One message as the sinks receive it.</summary>
public readonly record struct LogEntry(LogType Type, string Message, DateTime Time, Exception? Exception = null);
