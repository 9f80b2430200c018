/*
 * Collects entries in a list under one lock, so logging threads and a reading test can overlap.
 */
namespace Tovra.Engine;

/// <summary>Keeps messages in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();

    /// <summary>
    /// Returns a copy, so a caller can enumerate it while logging goes on; later entries need a
    /// fresh read.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    /// <summary>True when any message contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(string text, LogType? type = null)
    {
        // Held for the whole loop, because an Add during enumeration would make the foreach throw.
        // Only the message is searched, not the text of an attached exception.
        lock (gate)
        {
            foreach (var e in entries)
            {
                if ((type is null || e.Type == type) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }
}
