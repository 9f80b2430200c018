/// <summary>
/// The deterministic bot of <c>--autoplay</c>: it reads the road ahead and answers each danger in its lane with the
/// move that clears it (jump a hurdle, slide under a bar, strike a guard, leave a walled lane), and otherwise steers
/// towards coins. It draws no random numbers, so a seed alone decides the run.
/// </summary>
public static class AutoPilot
{
    /// <summary>Seconds the bot looks at a lesson before it makes the move.</summary>
    public const float LessonReadSeconds = 1.5f;

    public static RunCommand Decide(RunSimulation run) => Decide(run, null);

    /// <summary>
    /// The bot's move; past <paramref name="missAfterMeters"/> (counted from the tutorial's end) it lets the next
    /// obstacle of its lane hit it, once a run, so the run shows a crash and its revive offer.
    /// </summary>
    public static RunCommand Decide(RunSimulation run, float? missAfterMeters)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (missAfterMeters is { } after && run.Revives == 0 && run.Tutorial?.Current is null
            && run.Distance > after + (run.Tutorial?.EndsAt ?? 0f) && Nearest(run, run.Lane, blocking: true) is { } coming && coming.Z - run.Distance < 8f)
        {
            return RunCommand.None;
        }
        // In the tutorial the bot makes each move when the lesson asks for it, and leaves the lesson's obstacle to it.
        if (run.Tutorial is { Current: { } move } lessons)
        {
            if (lessons.IsWaiting)
            {
                // A moment to read the lesson, as a person would.
                return lessons.WaitedFor >= LessonReadSeconds ? TutorialRoad.CommandFor(move) : RunCommand.None;
            }
            if (lessons.CurrentAt - run.Distance < 12f && lessons.CurrentAt > run.Distance)
            {
                return RunCommand.None;
            }
        }
        var reaction = (run.Speed * 0.18f) + 1.2f;
        if (Nearest(run, run.Lane, blocking: true) is { } danger && NearEnd(danger) - run.Distance < reaction + 6f + (danger.Speed * 0.6f))
        {
            var gap = NearEnd(danger) - run.Distance;
            switch (danger.Kind)
            {
                case RunnerItemKind.Low when gap < reaction:
                    return run.Y <= 0f ? RunCommand.Jump : RunCommand.None;
                case RunnerItemKind.High when gap < reaction:
                    return run.IsSliding ? RunCommand.None : RunCommand.Slide;
                case RunnerItemKind.Enemy when gap < RunSimulation.StrikeReach - 0.5f:
                    return RunCommand.Strike;
                case RunnerItemKind.Block or RunnerItemKind.Train:
                    return Escape(run);
                default:
                    return RunCommand.None;
            }
        }
        return TowardsCoins(run);
    }

    // A clear lane beside is best; a lane with only a guard in it will do, since the guard can be struck. With both
    // beside walled further on, a clear lane two over is reached through the one between while that is still open.
    private static RunCommand Escape(RunSimulation run)
    {
        foreach (var guardsWillDo in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var lane in (ReadOnlySpan<int>)[run.Lane - 1, run.Lane + 1])
            {
                if (lane >= 0 && lane < run.Level.Lanes && IsClear(run, lane, guardsWillDo))
                {
                    return lane < run.Lane ? RunCommand.Left : RunCommand.Right;
                }
            }
        }
        foreach (var lane in (ReadOnlySpan<int>)[run.Lane - 2, run.Lane + 2])
        {
            var between = (lane + run.Lane) / 2;
            if (lane >= 0 && lane < run.Level.Lanes && IsClear(run, lane, guardsWillDo: true) && IsClear(run, between, guardsWillDo: false, ahead: 2f + (run.Speed * 0.3f)))
            {
                return lane < run.Lane ? RunCommand.Left : RunCommand.Right;
            }
        }
        return RunCommand.None;
    }

    private static RunCommand TowardsCoins(RunSimulation run)
    {
        RoadItem? best = null;
        for (var i = 0; i < run.Items.Count; i++)
        {
            var item = run.Items[i];
            // Power-ups are worth a lane switch before any coin.
            if (!item.Gone && (item.Kind == RunnerItemKind.Coins || item.Kind.IsPowerUp()) && item.Z > run.Distance + 1f && item.Z < run.Distance + 18f
                && (best is null || (item.Kind.IsPowerUp() && !best.Kind.IsPowerUp()) || (item.Kind.IsPowerUp() == best.Kind.IsPowerUp() && item.Z < best.Z)))
            {
                best = item;
            }
        }
        if (best is null || best.Lane == run.Lane)
        {
            return RunCommand.None;
        }
        var next = best.Lane < run.Lane ? run.Lane - 1 : run.Lane + 1;
        if (!IsClear(run, next, guardsWillDo: true) || Math.Abs(run.X - RunSimulation.LaneX(run.Lane, run.Level.LaneWidth)) > 0.05f)
        {
            return RunCommand.None;
        }
        return next < run.Lane ? RunCommand.Left : RunCommand.Right;
    }

    /// <summary>No wall or train (nor guard, unless <paramref name="guardsWillDo"/>) in the lane from just behind the runner to <paramref name="ahead"/> metres on (well ahead by default).</summary>
    private static bool IsClear(RunSimulation run, int lane, bool guardsWillDo = false, float? ahead = null)
    {
        var reach = ahead ?? ((run.Speed * 0.9f) + 3f);
        for (var i = 0; i < run.Items.Count; i++)
        {
            var item = run.Items[i];
            if (!item.Gone && item.Lane == lane && (item.Kind is RunnerItemKind.Block or RunnerItemKind.Train || (item.Kind == RunnerItemKind.Enemy && !guardsWillDo))
                && item.Z + (item.Depth * 0.5f) > run.Distance - 1.5f && NearEnd(item) < run.Distance + reach + (item.Speed * 0.9f))
            {
                return false;
            }
        }
        return true;
    }

    private static float NearEnd(RoadItem item) => item.Z - (item.Depth * 0.5f);

    private static RoadItem? Nearest(RunSimulation run, int lane, bool blocking)
    {
        RoadItem? nearest = null;
        for (var i = 0; i < run.Items.Count; i++)
        {
            var item = run.Items[i];
            if (!item.Gone && item.Lane == lane && (item.Kind != RunnerItemKind.Coins && !item.Kind.IsPowerUp()) == blocking && item.Z + (item.Depth * 0.5f) > run.Distance - 0.6f
                && (nearest is null || item.Z < nearest.Z))
            {
                nearest = item;
            }
        }
        return nearest;
    }
}
