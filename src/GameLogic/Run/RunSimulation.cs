using Tovra.Engine;

/// <summary>
/// The run itself, without any drawing: three lanes, lane switches, jump, slide and strike, the road laid out from the
/// level's patterns, coins, speed rising with distance, fever after a coin streak and collision between boxes. It is
/// stepped in fixed steps, so the same seed and the same commands give the same run. Its hit tests read box
/// colliders in the scene; dispose it to take them away.
/// </summary>
public sealed class RunSimulation : IDisposable
{
    public const float StandingHeight = 1.8f;
    public const float SlidingHeight = 0.9f;
    public const float StrikeReach = 4.5f;

    /// <summary>Metres past <see cref="StrikeReach"/>, and behind the runner, that a strike still takes a guard: its forgiving edge.</summary>
    public const float StrikeEdgeGrace = 0.75f;

    /// <summary>Half the width a strike sweeps, in lane widths: the runner's lane, and a guard half a lane off when switching.</summary>
    public const float StrikeHalfWidthInLanes = 0.7f;

    /// <summary>Metres ahead of the runner at which a rolling train starts to roll.</summary>
    public const float TrainWakeDistance = 40f;
    private const float JumpSpeed = 9f;
    private const float Gravity = 25f;
    private const float SlideSeconds = 0.75f;
    private const float StrikeSeconds = 0.3f;
    private const float LaneSwitchSpeed = 16f;
    private const float LookAhead = 140f;
    private const float KeepBehind = 12f;

    private readonly RunRandom random;
    private readonly List<RoadItem> items = [];
    // Items dropped behind the runner, placed again further on.
    private readonly Stack<RoadItem> spareItems = [];
    private readonly List<RunEventKind> events = [];
    private readonly RunColliders colliders = new();
    private readonly int[] patternDraws;
    private int lastPattern = -1;
    private float nextPatternAt;
    private float verticalSpeed;
    private float slideLeft;
    private float strikeLeft;
    private float feverLeft;
    private float sinceCoin;
    private bool tutorialReported;

    public RunSimulation(RunnerLevel level, int seed)
        : this(level, seed, RunPowerUps.None, null)
    {
    }

    /// <summary>A run with power-ups and, for a first run, the tutorial's lessons before the level's patterns.</summary>
    public RunSimulation(RunnerLevel level, int seed, RunPowerUps powerUps, TutorialRules? tutorial)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(powerUps);
        Level = level;
        PowerUps = powerUps;
        random = new RunRandom(seed);
        Seed = seed;
        patternDraws = new int[level.Patterns.Count];
        Speed = level.StartSpeed;
        Lane = level.Lanes / 2;
        X = LaneX(Lane, level.LaneWidth);
        nextPatternAt = level.FirstPatternAt;
        if (tutorial is { Moves.Count: > 0 })
        {
            Tutorial = new TutorialRoad(tutorial, level.FirstPatternAt);
            Speed = tutorial.StartSpeed;
            foreach (var item in Tutorial.Items(Lane, level.Lanes))
            {
                for (var i = 0; i < item.Count; i++)
                {
                    items.Add(new RoadItem(item.Kind, item.Lane, Tutorial.FirstAt + item.At + (i * item.Spacing)));
                }
            }
            nextPatternAt = Tutorial.EndsAt + level.GapBetweenPatterns;
        }
        LayOutRoad();
    }

    /// <summary>The run's power-ups: which are on and for how long.</summary>
    public RunPowerUps PowerUps { get; }

    /// <summary>The first run's lessons; null for every other run.</summary>
    public TutorialRoad? Tutorial { get; }

    /// <summary>True while the tutorial holds the run in front of a lesson until its move is made.</summary>
    public bool IsWaitingForLesson => Tutorial is { IsWaiting: true };

    public int Jumps { get; private set; }

    /// <summary>The most metres run in a row without taking a coin.</summary>
    public float LongestWithoutCoin { get; private set; }

    /// <summary>Revives used in this run.</summary>
    public int Revives { get; private set; }

    public RunnerLevel Level { get; }

    /// <summary>The seed the road is laid out from (the scenery beside it follows it too).</summary>
    public int Seed { get; }

    /// <summary>How often the road has drawn each of the level's patterns so far, in the level's order.</summary>
    public IReadOnlyList<int> PatternDraws => patternDraws;

    /// <summary>Metres run.</summary>
    public float Distance { get; private set; }

    public float Speed { get; private set; }

    public int Lane { get; private set; }

    /// <summary>The runner's side position, on its way to <see cref="Lane"/>.</summary>
    public float X { get; private set; }

    /// <summary>Height of the runner's feet above the road.</summary>
    public float Y { get; private set; }

    public bool IsSliding => slideLeft > 0f;

    public bool IsStriking => strikeLeft > 0f;

    public bool IsInFever => feverLeft > 0f;

    public bool IsOver { get; private set; }

    public int Coins { get; private set; }

    public int Enemies { get; private set; }

    /// <summary>Coins taken in a row without missing one.</summary>
    public int CoinStreak { get; private set; }

    /// <summary>How many fevers this run entered.</summary>
    public int Fevers { get; private set; }

    /// <summary>Progress towards the next fever, or what is left of the current one, from 0 to 1.</summary>
    public float FeverGauge => IsInFever ? feverLeft / Level.FeverSeconds : Math.Min(1f, CoinStreak / (float)Level.FeverCoinStreak);

    public int Score => (int)(Distance / Level.MetersPerPoint) + bonusScore;

    private int bonusScore;

    /// <summary>The items on the road ahead (and just behind) of the runner.</summary>
    // Readers index it in a plain loop: a foreach over the interface boxes an enumerator every step.
    public IReadOnlyList<RoadItem> Items => items;

    /// <summary>What happened in the last step.</summary>
    public IReadOnlyList<RunEventKind> Events => events;

    /// <summary>The side position of a lane's centre.</summary>
    public static float LaneX(int lane, float laneWidth) => (lane - 1) * laneWidth;

    /// <summary>The runner's box in the world.</summary>
    public Bounds RunnerBounds
    {
        get
        {
            var height = IsSliding ? SlidingHeight : StandingHeight;
            return new Bounds(new Vector3(X, Y + (height * 0.5f), Distance), new Vector3(0.8f, height, 0.8f));
        }
    }

    /// <summary>Takes the run's colliders out of the scene.</summary>
    public void Dispose() => colliders.Dispose();

    /// <summary>Runs one step of <paramref name="seconds"/> with one command.</summary>
    public void Step(float seconds, RunCommand command)
    {
        events.Clear();
        if (IsOver || seconds <= 0f)
        {
            return;
        }
        if (Tutorial is { IsWaiting: true } lessons)
        {
            // The run stands still in front of the lesson until the move it shows is made; other keys do nothing.
            if (!lessons.Answer(command, seconds))
            {
                return;
            }
            events.Add(RunEventKind.LessonDone);
        }
        Apply(command);
        Move(seconds);
        if (PowerUps.Tick(seconds))
        {
            events.Add(RunEventKind.PowerUpOff);
        }
        Collide();
        DropPassed();
        LayOutRoad();
        WatchTutorial();
    }

    /// <summary>Starts <paramref name="kind"/> as a power-up taken on the road would (one from the player's stock at the start).</summary>
    public void StartPowerUp(PowerUpKind kind)
    {
        if (PowerUps.Start(kind))
        {
            events.Add(RunEventKind.PowerUpOn);
        }
    }

    /// <summary>
    /// Undoes the crash: the run goes on from where it stopped, with the obstacles around the runner cleared so the
    /// first step does not crash again. False when the run has not crashed.
    /// </summary>
    public bool Revive()
    {
        if (!IsOver)
        {
            return false;
        }
        IsOver = false;
        Revives++;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != RunnerItemKind.Coins && !item.Kind.IsPowerUp() && item.Z > Distance - 3f && item.Z < Distance + ReviveClearance)
            {
                item.Gone = true;
            }
        }
        verticalSpeed = 0f;
        Y = 0f;
        slideLeft = 0f;
        events.Add(RunEventKind.Revived);
        return true;
    }

    /// <summary>Metres ahead of the runner that a revive clears.</summary>
    public const float ReviveClearance = 25f;

    private void WatchTutorial()
    {
        if (Tutorial is not { } lessons)
        {
            return;
        }
        if (lessons.Approach(Distance, Speed))
        {
            events.Add(RunEventKind.LessonShown);
        }
        else if (!tutorialReported && lessons.Current is null && Distance > lessons.At(lessons.Rules.Moves.Count - 1) + 2f)
        {
            tutorialReported = true;
            events.Add(RunEventKind.TutorialDone);
        }
    }

    private void Apply(RunCommand command)
    {
        switch (command)
        {
            case RunCommand.Left when Lane > 0:
                Lane--;
                events.Add(RunEventKind.SwitchLeft);
                break;
            case RunCommand.Right when Lane < Level.Lanes - 1:
                Lane++;
                events.Add(RunEventKind.SwitchRight);
                break;
            case RunCommand.Jump when Y <= 0f:
                verticalSpeed = JumpSpeed * (PowerUps.IsOn(PowerUpKind.JumpBoost) ? Math.Max(1f, PowerUps.Strength(PowerUpKind.JumpBoost)) : 1f);
                slideLeft = 0f;
                Jumps++;
                events.Add(RunEventKind.Jump);
                break;
            case RunCommand.Slide:
                // Sliding from the air brings the runner straight down, as on a phone.
                verticalSpeed = Y > 0f ? -JumpSpeed * 1.5f : 0f;
                slideLeft = SlideSeconds;
                events.Add(RunEventKind.Slide);
                break;
            case RunCommand.Strike when !IsStriking:
                strikeLeft = StrikeSeconds;
                events.Add(RunEventKind.Strike);
                break;
            default:
                break;
        }
    }

    private void Move(float seconds)
    {
        // The tutorial's lessons go by slowly; the level's speed rises from where they end.
        var from = Tutorial?.EndsAt ?? 0f;
        Speed = Tutorial is { } lessons && Distance < from ? lessons.Rules.StartSpeed
            : Math.Min(Level.MaxSpeed, Level.StartSpeed + (Math.Max(0f, Distance - from) / 100f * Level.SpeedGainPerHundredMeters));
        Distance += Speed * seconds;
        sinceCoin += Speed * seconds;
        LongestWithoutCoin = Math.Max(LongestWithoutCoin, sinceCoin);
        var targetX = LaneX(Lane, Level.LaneWidth);
        X = Mathf.MoveTowards(X, targetX, LaneSwitchSpeed * seconds);
        if (Y > 0f || verticalSpeed > 0f)
        {
            verticalSpeed -= Gravity * seconds;
            Y = Math.Max(0f, Y + (verticalSpeed * seconds));
            if (Y <= 0f)
            {
                verticalSpeed = 0f;
            }
        }
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Speed <= 0f || item.Gone)
            {
                continue;
            }
            item.IsMoving |= item.Z - Distance < TrainWakeDistance;
            if (item.IsMoving)
            {
                item.Z -= item.Speed * seconds;
            }
        }
        slideLeft = Math.Max(0f, slideLeft - seconds);
        strikeLeft = Math.Max(0f, strikeLeft - seconds);
        if (feverLeft > 0f)
        {
            feverLeft = Math.Max(0f, feverLeft - seconds);
            if (feverLeft <= 0f)
            {
                events.Add(RunEventKind.FeverOff);
            }
        }
    }

    private void Collide()
    {
        var runner = colliders.Runner(RunnerBounds);
        var reach = Distance + (PowerUps.IsOn(PowerUpKind.Magnet) ? Math.Max(MagnetReach, StrikeReach + StrikeEdgeGrace + 1f) : StrikeReach + StrikeEdgeGrace + 1f);
        foreach (var item in items)
        {
            if (item.Z - (item.Depth * 0.5f) > reach)
            {
                continue;
            }
            // Switched off once the item is gone.
            var hit = colliders.For(item, Level.LaneWidth);
            if (!hit.enabled)
            {
                continue;
            }
            if (item.Kind == RunnerItemKind.Coins && PowerUps.IsOn(PowerUpKind.Magnet) && IsPulled(item))
            {
                TakeCoin(item);
                continue;
            }
            if (item.Kind == RunnerItemKind.Enemy && IsStriking && InStrikeReach(item))
            {
                item.Gone = true;
                Enemies++;
                bonusScore += Level.EnemyScore * ScoreFactor;
                events.Add(RunEventKind.EnemyDown);
                continue;
            }
            if (!runner.Overlaps(hit))
            {
                continue;
            }
            if (item.Kind == RunnerItemKind.Coins)
            {
                TakeCoin(item);
            }
            else if (item.Kind.IsPowerUp())
            {
                item.Gone = true;
                StartPowerUp(item.Kind.PowerUp());
            }
            else if (IsInFever)
            {
                item.Gone = true;
                events.Add(RunEventKind.Smashed);
            }
            else if (PowerUps.AbsorbCrash())
            {
                item.Gone = true;
                events.Add(RunEventKind.ShieldUsed);
            }
            else
            {
                IsOver = true;
                events.Add(RunEventKind.Crashed);
                return;
            }
        }
    }

    /// <summary>
    /// Whether a strike now takes <paramref name="item"/>: in the runner's lane or within the swept width of the runner's
    /// side position, from <see cref="StrikeEdgeGrace"/> behind to <see cref="StrikeReach"/> plus that grace ahead. The
    /// run's strike arc shows exactly this area.
    /// </summary>
    public bool InStrikeReach(RoadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var sideways = Math.Abs(LaneX(item.Lane, Level.LaneWidth) - X);
        var ahead = item.Z - Distance;
        return (item.Lane == Lane || sideways <= StrikeHalfWidthInLanes * Level.LaneWidth)
            && ahead >= -StrikeEdgeGrace && ahead <= StrikeReach + StrikeEdgeGrace;
    }

    private void TakeCoin(RoadItem coin)
    {
        coin.Gone = true;
        Coins++;
        CoinStreak++;
        sinceCoin = 0f;
        bonusScore += Level.CoinScore * (IsInFever ? Level.FeverScoreFactor : 1) * ScoreFactor;
        events.Add(RunEventKind.Coin);
        if (!IsInFever && CoinStreak >= Level.FeverCoinStreak)
        {
            feverLeft = Level.FeverSeconds;
            CoinStreak = 0;
            Fevers++;
            events.Add(RunEventKind.FeverOn);
        }
    }

    // The multiplier's factor while it is on, else 1.
    private int ScoreFactor => PowerUps.IsOn(PowerUpKind.Multiplier) ? Math.Max(1, (int)PowerUps.Strength(PowerUpKind.Multiplier)) : 1;

    // A magnet pulls coins a little ahead in the runner's lane and in the lanes within its reach.
    private bool IsPulled(RoadItem coin) =>
        Math.Abs(coin.Lane - Lane) <= Math.Max(1f, PowerUps.Strength(PowerUpKind.Magnet)) && coin.Z > Distance - 0.5f && coin.Z < Distance + MagnetReach;

    /// <summary>Metres ahead of the runner that a magnet pulls coins from.</summary>
    public const float MagnetReach = 7f;

    private void DropPassed()
    {
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Z < Distance - KeepBehind)
            {
                items.RemoveAt(i);
                spareItems.Push(item);
            }
            else if (!item.Gone && item.Kind == RunnerItemKind.Coins && item.Z < Distance - 1f)
            {
                // A coin left behind breaks the streak.
                item.Gone = true;
                if (!IsInFever)
                {
                    CoinStreak = 0;
                }
            }
        }
    }

    private void LayOutRoad()
    {
        while (nextPatternAt < Distance + LookAhead)
        {
            var drawn = DrawPattern(nextPatternAt);
            if (drawn < 0)
            {
                return;
            }
            var pattern = Level.Patterns[drawn];
            patternDraws[drawn]++;
            lastPattern = drawn;
            var start = nextPatternAt;
            // Indexed: a foreach over the read-only list would box its enumerator for every pattern.
            for (var p = 0; p < pattern.Items.Count; p++)
            {
                var item = pattern.Items[p];
                for (var i = 0; i < item.Count; i++)
                {
                    var z = start + item.At + (i * item.Spacing);
                    if (z > Distance + 2f)
                    {
                        if (spareItems.TryPop(out var spare))
                        {
                            spare.Place(item.Kind, item.Lane, z, item.Speed);
                            items.Add(spare);
                        }
                        else
                        {
                            items.Add(new RoadItem(item.Kind, item.Lane, z, item.Speed));
                        }
                    }
                }
            }
            nextPatternAt = start + pattern.Length + Level.GapAt(start);
        }
    }

    /// <summary>
    /// The index of a pattern for road laid out from <paramref name="at"/> metres on: one of those the run has come far
    /// enough for, never the one just drawn while there is another; -1 for a level without patterns.
    /// </summary>
    private int DrawPattern(float at)
    {
        var open = 0;
        for (var i = 0; i < Level.Patterns.Count; i++)
        {
            open += Level.Patterns[i].From <= at ? 1 : 0;
        }
        if (open == 0)
        {
            // A level whose every pattern comes later still lays out its road: from its earliest pattern.
            return Level.Patterns.Count == 0 ? -1 : Earliest();
        }
        var pick = random.Next(open);
        var index = NthOpen(pick, at);
        if (index == lastPattern && open > 1)
        {
            index = NthOpen((pick + 1 + random.Next(open - 1)) % open, at);
        }
        return index;
    }

    private int NthOpen(int n, float at)
    {
        for (var i = 0; i < Level.Patterns.Count; i++)
        {
            if (Level.Patterns[i].From <= at && n-- == 0)
            {
                return i;
            }
        }
        return -1;
    }

    private int Earliest()
    {
        var earliest = 0;
        for (var i = 1; i < Level.Patterns.Count; i++)
        {
            earliest = Level.Patterns[i].From < Level.Patterns[earliest].From ? i : earliest;
        }
        return earliest;
    }
}
