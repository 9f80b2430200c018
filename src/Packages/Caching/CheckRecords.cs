using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tovra.Packages.Caching;

/// <summary>
/// The checks of files that hold across processes (<see cref="CheckRecord"/>): those read from an earlier process, kept
/// as read (a plain dictionary that nothing writes after loading, so reading it from any thread is safe), and this
/// process's own changes over them, which downloads make from the thread pool.
/// </summary>
internal sealed class CheckRecords
{
    private readonly ConcurrentDictionary<string, CheckRecord> changes = new(StringComparer.Ordinal);
    private const int ReadSize = 64 * 1024;
    private Loaded earlier = new(new Dictionary<string, int>(StringComparer.Ordinal), new RecordList());
    private int changeCount;
    private int changed;

    /// <summary>Replaces the earlier records with those read from <paramref name="file"/> (the record file); damaged lines are skipped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Load(Stream file)
    {
        // Names map to places in a list rather than to the records themselves: a dictionary of strings to integers is
        // compiled ahead of time with the runtime, one to a record of ours would run its first many look-ups unoptimised.
        var expected = file.CanSeek ? (int)Math.Min(file.Length / 100, 1 << 22) : 0;
        var index = new Dictionary<string, int>(expected, StringComparer.Ordinal);
        var records = new RecordList();
        var buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
        try
        {
            var kept = 0;
            while (true)
            {
                var read = file.Read(buffer, kept, buffer.Length - kept);
                var text = buffer.AsSpan(0, kept + read);
                while (true)
                {
                    var end = text.IndexOf((byte)'\n');
                    if (end < 0 && read > 0)
                    {
                        break;
                    }
                    var line = end < 0 ? text : text[..end];
                    if (CheckRecord.TryParse(line, out var name, out var record) && index.TryAdd(name, records.Count))
                    {
                        records.Add(record);
                    }
                    if (end < 0)
                    {
                        break;
                    }
                    text = text[(end + 1)..];
                }
                if (read == 0)
                {
                    break;
                }
                if (text.Length == buffer.Length)
                {
                    // A line longer than any record: damaged, skipped whole.
                    text = text[^1..];
                    text[0] = (byte)'\t';
                }
                text.CopyTo(buffer);
                kept = text.Length;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        Volatile.Write(ref earlier, new Loaded(index, records));
    }

    /// <summary>True when the file was found to hash to <paramref name="sha256"/> at this size and modification time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Matches(string fileName, long length, long writeTicks, string sha256)
    {
        CheckRecord record;
        if (Volatile.Read(ref changeCount) == 0 || !changes.TryGetValue(fileName, out record))
        {
            var past = Volatile.Read(ref earlier);
            if (!past.Index.TryGetValue(fileName, out var at))
            {
                return false;
            }
            record = past.Records[at];
        }
        return !record.IsForgotten && record.Length == length && record.WriteTicks == writeTicks
            && Sha256Digest.TryParse(sha256, out var expected) && record.Sha256.SameAs(expected);
    }

    public void Remember(string fileName, long length, long writeTicks, string sha256)
    {
        if (Sha256Digest.TryParse(sha256, out var digest))
        {
            Change(fileName, new CheckRecord(length, writeTicks, digest));
        }
    }

    public void Forget(string fileName)
    {
        var known = changes.TryGetValue(fileName, out var record) ? !record.IsForgotten : Volatile.Read(ref earlier).Index.ContainsKey(fileName);
        if (known)
        {
            Change(fileName, CheckRecord.Forgotten);
        }
    }

    private void Change(string fileName, CheckRecord record)
    {
        // Counted before it is stored, so a reader that finds no change counted finds none stored either.
        Interlocked.Increment(ref changeCount);
        changes[fileName] = record;
        Volatile.Write(ref changed, 1);
    }

    /// <summary>True (once) when records changed since the last call.</summary>
    public bool TakeChanged() => Interlocked.Exchange(ref changed, 0) != 0;

    /// <summary>Marks the records changed again, after a save that failed.</summary>
    public void MarkChanged() => Volatile.Write(ref changed, 1);

    /// <summary>The record file's text: the earlier records with this process's changes over them.</summary>
    public string Serialize()
    {
        var past = Volatile.Read(ref earlier);
        var text = new StringBuilder((past.Index.Count + changes.Count) * 110);
        foreach (var (name, at) in past.Index)
        {
            if (!changes.ContainsKey(name))
            {
                Append(text, name, past.Records[at]);
            }
        }
        foreach (var (name, record) in changes)
        {
            if (!record.IsForgotten)
            {
                Append(text, name, record);
            }
        }
        return text.ToString();
    }

    private sealed record Loaded(Dictionary<string, int> Index, RecordList Records);

    /// <summary>Records in pieces small enough to stay out of the large-object heap.</summary>
    private sealed class RecordList
    {
        private const int PieceShift = 10;
        private readonly List<CheckRecord[]> pieces = [];

        public int Count { get; private set; }

        public CheckRecord this[int at] => pieces[at >> PieceShift][at & ((1 << PieceShift) - 1)];

        public void Add(in CheckRecord record)
        {
            if ((Count & ((1 << PieceShift) - 1)) == 0)
            {
                pieces.Add(new CheckRecord[1 << PieceShift]);
            }
            pieces[^1][Count & ((1 << PieceShift) - 1)] = record;
            Count++;
        }
    }

    private static void Append(StringBuilder text, string name, CheckRecord record) =>
        text.Append(name).Append('\t').Append(record.Length.ToString(CultureInfo.InvariantCulture)).Append('\t')
            .Append(record.WriteTicks.ToString(CultureInfo.InvariantCulture)).Append('\t').Append(record.Sha256.ToString()).Append('\n');
}
