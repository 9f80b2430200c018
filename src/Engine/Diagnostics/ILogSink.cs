namespace Tovra.Engine;

/// <summary>Receives the messages that pass the log filter. Called on the logging thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
