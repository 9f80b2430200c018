namespace Tovra.Render.Ui;

/// <summary>A set of Unicode scalar values as a bit per character.</summary>
internal sealed class CharacterSet
{
    private const int Limit = 0x110000;
    private readonly ulong[] bits = new ulong[Limit / 64];

    public void Add(int codepoint)
    {
        if ((uint)codepoint < Limit)
        {
            bits[codepoint >> 6] |= 1UL << (codepoint & 63);
        }
    }

    public bool Contains(int codepoint) => (uint)codepoint < Limit && (bits[codepoint >> 6] & (1UL << (codepoint & 63))) != 0;
}
