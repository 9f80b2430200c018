/// <summary>
/// The power-ups of one run: which are on, how long each has left, how often each was taken. Their lengths include the
/// upgrades bought before the run began; a kind the package does not describe is never started.
/// </summary>
public sealed class RunPowerUps
{
    private static readonly int KindCount = Enum.GetValues<PowerUpKind>().Length;
    private readonly float[] left = new float[KindCount];
    private readonly float[] length = new float[KindCount];
    private readonly float[] strength = new float[KindCount];
    private readonly int[] taken = new int[KindCount];
    private readonly bool[] known = new bool[KindCount];

    public RunPowerUps(Progression progression, Func<PowerUpKind, int>? upgrades = null)
    {
        ArgumentNullException.ThrowIfNull(progression);
        foreach (var rules in progression.PowerUps)
        {
            var i = (int)rules.Kind;
            known[i] = true;
            length[i] = rules.SecondsAt(upgrades?.Invoke(rules.Kind) ?? 0);
            strength[i] = rules.Strength;
        }
    }

    /// <summary>No power-ups at all: a run without the game around it.</summary>
    public static RunPowerUps None => new(new Progression());

    public bool IsOn(PowerUpKind kind) => left[(int)kind] > 0f;

    /// <summary>Seconds left of <paramref name="kind"/>.</summary>
    public float Left(PowerUpKind kind) => left[(int)kind];

    /// <summary>What is left of <paramref name="kind"/>, from 1 as it starts to 0.</summary>
    public float Fraction(PowerUpKind kind) => length[(int)kind] > 0f ? left[(int)kind] / length[(int)kind] : 0f;

    /// <summary>Seconds <paramref name="kind"/> lasts in this run.</summary>
    public float Length(PowerUpKind kind) => length[(int)kind];

    public float Strength(PowerUpKind kind) => strength[(int)kind];

    /// <summary>How often <paramref name="kind"/> was taken or started in this run.</summary>
    public int Taken(PowerUpKind kind) => taken[(int)kind];

    /// <summary>Starts (or restarts) <paramref name="kind"/>; false when the run has no rules for it.</summary>
    public bool Start(PowerUpKind kind)
    {
        var i = (int)kind;
        if (!known[i])
        {
            return false;
        }
        left[i] = length[i];
        taken[i]++;
        return true;
    }

    /// <summary>Uses the shield up when it is on; true when it took the blow.</summary>
    public bool AbsorbCrash()
    {
        var i = (int)PowerUpKind.Shield;
        if (left[i] <= 0f)
        {
            return false;
        }
        left[i] = 0f;
        return true;
    }

    /// <summary>Lets <paramref name="seconds"/> pass; true when one ran out.</summary>
    public bool Tick(float seconds)
    {
        var ended = false;
        for (var i = 0; i < KindCount; i++)
        {
            if (left[i] > 0f)
            {
                left[i] = Math.Max(0f, left[i] - seconds);
                ended |= left[i] <= 0f;
            }
        }
        return ended;
    }
}
