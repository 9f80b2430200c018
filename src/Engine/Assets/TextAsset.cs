/*
 * Keeps an asset's bytes and decodes them to text on first use, then reuses that string. The byte
 * array is shared with the caller, not copied.
 */
using System.Text;

namespace Tovra.Engine;

/// <summary>A text or raw-bytes asset.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] data;
    private string? decoded;

    public TextAsset(byte[] bytes, string name = "")
    {
        data = bytes ?? throw new ArgumentNullException(nameof(bytes));
        this.name = name;
    }

    public TextAsset(string text, string name = "")
        : this(Encoding.UTF8.GetBytes(text ?? throw new ArgumentNullException(nameof(text))), name)
    {
        // Presetting the cache returns the given string itself, without a round trip through
        // Decode.
        decoded = text;
    }

    /// <summary>The raw bytes, as stored.</summary>
    public byte[] bytes => data;

    public long dataSize => data.LongLength;

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string text => decoded ??= Decode(data);

    public override string ToString() => text;

    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        // GetString would keep the mark as a leading U+FEFF character, so it is cut off first.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }
}
