/// <summary>
/// The first run's lessons on the road: one obstacle for each move, a little apart, that the run stops in front of
/// until the player makes the move. A lesson for a switch is a wall across the runner's lane and the one to its right,
/// for a jump hurdles across the road, for a slide bars, for a strike a guard in every lane.
/// </summary>
public sealed class TutorialRoad
{
    private readonly TutorialRules rules;
    private int next;

    public TutorialRoad(TutorialRules rules, float firstAt)
    {
        ArgumentNullException.ThrowIfNull(rules);
        this.rules = rules;
        FirstAt = firstAt;
    }

    public float FirstAt { get; }

    public TutorialRules Rules => rules;

    /// <summary>The lesson the runner is at or heading for; null once every lesson is behind.</summary>
    public TutorialMove? Current => next < rules.Moves.Count ? rules.Moves[next] : null;

    /// <summary>Where the current lesson's obstacle stands.</summary>
    public float CurrentAt => At(next);

    /// <summary>True while the run stands in front of the current lesson, waiting for its move.</summary>
    public bool IsWaiting { get; private set; }

    /// <summary>Seconds the run has stood in front of the current lesson.</summary>
    public float WaitedFor { get; private set; }

    /// <summary>Where the road goes on with the level's patterns.</summary>
    public float EndsAt => At(rules.Moves.Count) + 6f;

    public float At(int lesson) => FirstAt + (lesson * rules.Spacing);

    /// <summary>The items of every lesson, for the road to lay out before the level's patterns.</summary>
    public IEnumerable<RunnerItem> Items(int middleLane, int lanes)
    {
        for (var i = 0; i < rules.Moves.Count; i++)
        {
            var at = At(i) - FirstAt;
            switch (rules.Moves[i])
            {
                case TutorialMove.Switch:
                    yield return new RunnerItem(RunnerItemKind.Block, middleLane, at);
                    yield return new RunnerItem(RunnerItemKind.Block, Math.Min(lanes - 1, middleLane + 1), at);
                    yield return new RunnerItem(RunnerItemKind.Coins, Math.Max(0, middleLane - 1), at - 6f, 4, 2f);
                    break;
                default:
                    var kind = rules.Moves[i] switch
                    {
                        TutorialMove.Jump => RunnerItemKind.Low,
                        TutorialMove.Slide => RunnerItemKind.High,
                        _ => RunnerItemKind.Enemy,
                    };
                    for (var lane = 0; lane < lanes; lane++)
                    {
                        yield return new RunnerItem(kind, lane, at);
                    }
                    break;
            }
        }
    }

    /// <summary>Whether <paramref name="command"/> is the move <paramref name="move"/> teaches.</summary>
    public static bool Teaches(TutorialMove move, RunCommand command) => move switch
    {
        TutorialMove.Switch => command is RunCommand.Left or RunCommand.Right,
        TutorialMove.Jump => command == RunCommand.Jump,
        TutorialMove.Slide => command == RunCommand.Slide,
        _ => command == RunCommand.Strike,
    };

    /// <summary>The command that makes <paramref name="move"/>, as the bot plays it.</summary>
    public static RunCommand CommandFor(TutorialMove move) => move switch
    {
        TutorialMove.Switch => RunCommand.Left,
        TutorialMove.Jump => RunCommand.Jump,
        TutorialMove.Slide => RunCommand.Slide,
        _ => RunCommand.Strike,
    };

    /// <summary>
    /// How far ahead of the runner a lesson's obstacle is when the run stops for it: where the move, made at once at
    /// <paramref name="speed"/>, clears it (a jump's or slide's middle under the obstacle, a guard within reach).
    /// </summary>
    public static float GapFor(TutorialMove move, float speed) => move switch
    {
        TutorialMove.Jump or TutorialMove.Slide => speed * 0.37f,
        TutorialMove.Strike => Math.Min(RunSimulation.StrikeReach - 1f, (speed * 0.15f) + 2f),
        _ => Math.Max(2f, speed * 0.5f),
    };

    /// <summary>Starts waiting when the runner at <paramref name="distance"/> has come close; true when it just did.</summary>
    internal bool Approach(float distance, float speed)
    {
        if (IsWaiting || Current is not { } move || CurrentAt - distance > GapFor(move, speed))
        {
            return false;
        }
        IsWaiting = true;
        WaitedFor = 0f;
        return true;
    }

    /// <summary>Ends the wait when <paramref name="command"/> is the lesson's move; true when it was.</summary>
    internal bool Answer(RunCommand command, float seconds)
    {
        WaitedFor += IsWaiting ? seconds : 0f;
        if (!IsWaiting || Current is not { } move || !Teaches(move, command))
        {
            return false;
        }
        IsWaiting = false;
        next++;
        return true;
    }
}
