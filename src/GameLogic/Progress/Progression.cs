/// <summary>
/// What the game around the run is made of, as it travels in the package (<c>Assets/Runner/progression.json</c>): the
/// first-run tutorial, the seven days of the daily reward, the power-ups and their upgrades, the missions and the price
/// of a revive. Publishing a new package changes them without a new build.
/// </summary>
public sealed record Progression
{
    public TutorialRules Tutorial { get; init; } = new();

    /// <summary>The rewards of a streak's days, the first day first; the streak starts again after the last.</summary>
    public IReadOnlyList<DailyRewardDay> DailyRewards { get; init; } = [];

    public IReadOnlyList<PowerUpRules> PowerUps { get; init; } = [];

    /// <summary>The mission table, taken in its order: three at a time, a finished one replaced by the next.</summary>
    public IReadOnlyList<MissionRules> Missions { get; init; } = [];

    public ReviveRules Revive { get; init; } = new();

    /// <summary>How many runs the home screen's board keeps.</summary>
    public int BoardSize { get; init; } = 10;

    /// <summary>The rules of one power-up kind; a kind the document leaves out is never given.</summary>
    public PowerUpRules? PowerUp(PowerUpKind kind)
    {
        for (var i = 0; i < PowerUps.Count; i++)
        {
            if (PowerUps[i].Kind == kind)
            {
                return PowerUps[i];
            }
        }
        return null;
    }

    /// <summary>What the game plays with when the package carries no progression it can read.</summary>
    public static Progression Default { get; } = new()
    {
        DailyRewards =
        [
            new DailyRewardDay(50, null), new DailyRewardDay(80, null), new DailyRewardDay(0, PowerUpKind.Magnet),
            new DailyRewardDay(120, null), new DailyRewardDay(0, PowerUpKind.Shield), new DailyRewardDay(200, null),
            new DailyRewardDay(500, PowerUpKind.Multiplier),
        ],
        PowerUps =
        [
            new PowerUpRules(PowerUpKind.Magnet, 8f, 2f, 2f, [150, 300, 600, 1200]),
            new PowerUpRules(PowerUpKind.Multiplier, 10f, 2f, 2f, [150, 300, 600, 1200]),
            new PowerUpRules(PowerUpKind.Shield, 15f, 3f, 1f, [200, 400, 800, 1600]),
            new PowerUpRules(PowerUpKind.JumpBoost, 8f, 2f, 1.4f, [150, 300, 600, 1200]),
        ],
        Missions =
        [
            new MissionRules("coins-30", MissionKind.CoinsInRun, 30, 100),
            new MissionRules("strike-3", MissionKind.Strikes, 3, 100),
            new MissionRules("magnet-2", MissionKind.Magnets, 2, 150),
            new MissionRules("run-500", MissionKind.DistanceInRun, 500, 150),
            new MissionRules("no-coin-150", MissionKind.DistanceWithoutCoin, 150, 200),
        ],
    };
}

/// <summary>The first run's lessons: the speed it starts at and the moves it teaches, each when first needed.</summary>
public sealed record TutorialRules
{
    public float StartSpeed { get; init; } = 6f;

    /// <summary>Metres between one lesson's obstacle and the next.</summary>
    public float Spacing { get; init; } = 26f;

    public IReadOnlyList<TutorialMove> Moves { get; init; } = [TutorialMove.Switch, TutorialMove.Jump, TutorialMove.Slide, TutorialMove.Strike];
}

public enum TutorialMove
{
    Switch,
    Jump,
    Slide,
    Strike,
}

/// <summary>One day of the daily reward: coins, a power-up to start a run with, or both.</summary>
public sealed record DailyRewardDay(int Coins, PowerUpKind? PowerUp);

/// <summary>
/// One power-up: how long it lasts, how much longer each upgrade bought in the shop makes it, its strength (the
/// magnet's reach in lanes, the score factor, the jump's height factor; the shield's is unused) and the upgrades' prices.
/// </summary>
public sealed record PowerUpRules(PowerUpKind Kind, float Seconds, float SecondsPerUpgrade, float Strength, IReadOnlyList<int> UpgradePrices)
{
    /// <summary>Seconds it lasts with <paramref name="upgrades"/> bought.</summary>
    public float SecondsAt(int upgrades) => Seconds + (Math.Clamp(upgrades, 0, UpgradePrices.Count) * SecondsPerUpgrade);
}

public enum PowerUpKind
{
    Magnet,
    Multiplier,
    Shield,
    JumpBoost,
}

public enum MissionKind
{
    /// <summary>Collect N coins in one run.</summary>
    CoinsInRun,

    /// <summary>Strike N guards, over any runs.</summary>
    Strikes,

    /// <summary>Take N magnets, over any runs.</summary>
    Magnets,

    /// <summary>Run N metres in one run.</summary>
    DistanceInRun,

    /// <summary>Run N metres in one run without taking a coin.</summary>
    DistanceWithoutCoin,

    /// <summary>Jump N times, over any runs.</summary>
    Jumps,
}

/// <summary>A mission of the table: what to do, how much of it, and the coins it pays.</summary>
public sealed record MissionRules(string Id, MissionKind Kind, int Target, int Reward)
{
    /// <summary>True for missions done within one run; the others add up across runs.</summary>
    public bool InOneRun => Kind is MissionKind.CoinsInRun or MissionKind.DistanceInRun or MissionKind.DistanceWithoutCoin;
}

/// <summary>The second chance after a crash: its first price in coins (each further revive of a run costs double), how many a run may have, the countdown.</summary>
public sealed record ReviveRules
{
    public int Price { get; init; } = 40;

    public int PerRun { get; init; } = 1;

    public float OfferSeconds { get; init; } = 5f;

    public int Countdown { get; init; } = 3;

    /// <summary>The price of the revive after <paramref name="used"/> revives in this run, or null when none is left.</summary>
    public long? PriceAfter(int used)
    {
        if (used < 0 || used >= PerRun)
        {
            return null;
        }
        // Doubling saturates: a document with many revives must not wrap the price negative.
        return used >= 40 ? long.MaxValue / 2 : (long)Price << used;
    }
}
