/// <summary>
/// The level content of a run as it travels in the package (<c>Assets/Runner/level.json</c>): speeds, rewards and the
/// obstacle patterns the road is built from. Publishing a new package changes the game without a new build.
/// </summary>
public sealed record RunnerLevel
{
    public int Lanes { get; init; } = 3;

    public float LaneWidth { get; init; } = 2.2f;

    public float StartSpeed { get; init; } = 9f;

    public float MaxSpeed { get; init; } = 22f;

    /// <summary>How much faster the run gets, in metres per second, every hundred metres.</summary>
    public float SpeedGainPerHundredMeters { get; init; } = 1.2f;

    public float FirstPatternAt { get; init; } = 30f;

    /// <summary>Metres of free road between two patterns at the start of a run.</summary>
    public float GapBetweenPatterns { get; init; } = 14f;

    /// <summary>How much shorter the gap between patterns gets every hundred metres, down to <see cref="MinGapBetweenPatterns"/>.</summary>
    public float GapShrinkPerHundredMeters { get; init; }

    public float MinGapBetweenPatterns { get; init; } = 6f;

    /// <summary>The world the run goes through: the name of a theme document of the package's World folder.</summary>
    public string Theme { get; init; } = "town";

    /// <summary>The gap before the next pattern of a road laid out this far.</summary>
    public float GapAt(float distance) =>
        Math.Max(Math.Min(MinGapBetweenPatterns, GapBetweenPatterns), GapBetweenPatterns - (distance / 100f * GapShrinkPerHundredMeters));

    public int CoinScore { get; init; } = 10;

    public int EnemyScore { get; init; } = 50;

    public float MetersPerPoint { get; init; } = 1f;

    /// <summary>Coins in a row, without a miss, that start a fever.</summary>
    public int FeverCoinStreak { get; init; } = 15;

    public float FeverSeconds { get; init; } = 6f;

    public int FeverScoreFactor { get; init; } = 2;

    public IReadOnlyList<RunnerPattern> Patterns { get; init; } = [];

    /// <summary>The level the game plays when the package carries none it can read: one simple pattern of each kind.</summary>
    public static RunnerLevel Default { get; } = new()
    {
        Patterns =
        [
            new RunnerPattern("coin line", 24f, [new RunnerItem(RunnerItemKind.Coins, 1, 0f, 8, 3f)]),
            new RunnerPattern("wall", 20f, [new RunnerItem(RunnerItemKind.Block, 0, 0f), new RunnerItem(RunnerItemKind.Block, 1, 0f), new RunnerItem(RunnerItemKind.Coins, 2, -6f, 5, 3f)]),
            new RunnerPattern("hurdles", 22f, [new RunnerItem(RunnerItemKind.Low, 0, 0f), new RunnerItem(RunnerItemKind.Low, 1, 0f), new RunnerItem(RunnerItemKind.Low, 2, 0f)]),
            new RunnerPattern("bars", 22f, [new RunnerItem(RunnerItemKind.High, 0, 0f), new RunnerItem(RunnerItemKind.High, 1, 0f), new RunnerItem(RunnerItemKind.High, 2, 0f)]),
            new RunnerPattern("guard", 20f, [new RunnerItem(RunnerItemKind.Enemy, 1, 0f), new RunnerItem(RunnerItemKind.Coins, 1, 3f, 5, 3f)]),
        ],
    };
}
