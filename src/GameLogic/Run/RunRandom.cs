/// <summary>
/// The run's own random numbers (xorshift): the same seed lays out the same road on every machine and every run,
/// whatever else in the process draws random numbers.
/// </summary>
public sealed class RunRandom(int seed)
{
    private ulong state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;

    /// <summary>A number from 0 to <paramref name="count"/> − 1.</summary>
    public int Next(int count)
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return (int)(state % (ulong)Math.Max(1, count));
    }
}
