namespace Tovra.Engine;

/// <summary>Kinds of log message, ordered so that a filter lets through every kind at or below it.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
