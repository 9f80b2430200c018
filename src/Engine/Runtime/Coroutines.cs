using System.Collections;

namespace Tovra.Engine;

/// <summary>Runs the coroutines of all scripts, once per frame after the updates and again at the end of the frame.</summary>
internal sealed class Coroutines
{
    /// <summary>Float seconds from callers meet double clocks; a wait may end this much early.</summary>
    internal const double TimeEpsilon = 1e-6;

    // The most a wait that follows another takes over of its lateness: a slow frame's (20 per second), not a hitch's.
    private const double MaxCarriedLateness = 0.05;

    // While a routine goes on from a wait of game time: when that wait was due. The frame that resumes it comes up
    // to a frame after that, and a wait asked now counts from the due time, so a chain of waits does not run a
    // frame late at each link. NaN outside such a step.
    private static double resumedAt = double.NaN;

    private readonly List<Coroutine> running = [];
    /// <summary>
    /// Holds routines started during a walk, so that running neither grows nor shifts under the
    /// loop; Walk merges them when it is done.
    /// </summary>
    private readonly List<Coroutine> added = [];
    private bool walking;

    public int Count => running.Count + added.Count;

    /// <summary>
    /// Runs the routine up to its first real wait before returning, so its opening code executes
    /// inside the caller's call.
    /// </summary>
    public void Start(Coroutine coroutine)
    {
        Advance(coroutine);
        if (coroutine.isFinished)
        {
            // A routine that ended in its first step never enters a list, so no walk would take it
            // off its owner.
            coroutine.owner.coroutines?.Remove(coroutine);
            return;
        }
        (walking ? added : running).Add(coroutine);
    }

    /// <summary>Resumes every routine whose wait is over; <paramref name="endOfFrame"/> resumes only end-of-frame waits.</summary>
    public void Walk(bool endOfFrame)
    {
        walking = true;
        var removed = 0;
        var frame = Time.frameCount;
        for (var i = 0; i < running.Count; i++)
        {
            var coroutine = running[i];
            // A destroyed script or an inactive object ends the routine for good instead of
            // pausing it. Both walks check this, whatever the routine waits for.
            if (!coroutine.isFinished && !OwnerAlive(coroutine))
            {
                coroutine.Finish();
            }
            // The comparison of two booleans splits the work: end-of-frame waits go to the second
            // walk, all other kinds to the first.
            if (!coroutine.isFinished && (coroutine.waitKind == Coroutine.WaitKind.EndOfFrame) == endOfFrame && TryCanResume(coroutine, frame))
            {
                Advance(coroutine);
            }
            if (coroutine.isFinished)
            {
                coroutine.owner.coroutines?.Remove(coroutine);
                removed++;
            }
            else if (removed > 0)
            {
                // Closes gaps while walking and keeps the order. With A, B, C, D and B finished, C
                // moves to index 1 and D to 2, and the one stale slot at the end is cut after the
                // loop.
                running[i - removed] = coroutine;
            }
        }
        if (removed > 0)
        {
            running.RemoveRange(running.Count - removed, removed);
        }
        walking = false;
        if (added.Count > 0)
        {
            running.AddRange(added);
            added.Clear();
        }
    }

    /// <summary>
    /// Forgets the routines without calling Finish, so their enumerators are not disposed and
    /// isFinished does not change.
    /// </summary>
    public void Clear()
    {
        running.Clear();
        added.Clear();
    }

    private static bool OwnerAlive(Coroutine coroutine) =>
        !coroutine.owner.isDestroyed && coroutine.owner.owner is { activeInHierarchy: true };

    /// <summary>A wait that throws (a failing condition, say) is logged and ends its routine.</summary>
    private static bool TryCanResume(Coroutine coroutine, int frame)
    {
        try
        {
            return CanResume(coroutine, frame);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            coroutine.Finish();
            return false;
        }
    }

    private static bool CanResume(Coroutine coroutine, int frame)
    {
        // Tested before the frame check, so a routine that began this wait during Update can still
        // resume at the end of that same frame.
        if (coroutine.waitKind == Coroutine.WaitKind.EndOfFrame)
        {
            return true;
        }
        // Allows one step per frame for the other waits: a routine started in Update of frame 10
        // that yields null is refused by that frame's walk and resumes in frame 11.
        if (coroutine.lastStepFrame == frame)
        {
            return false;
        }
        // A wait on another routine sees its state at this moment: if that one finished earlier in
        // this walk, the waiter goes on in the same frame, otherwise in a later one. IsCompleted
        // is also true for a failed or cancelled task.
        return coroutine.waitKind switch
        {
            Coroutine.WaitKind.GameTime => Time.timeAsDouble + TimeEpsilon >= coroutine.waitUntil,
            Coroutine.WaitKind.Custom => !((CustomYieldInstruction)coroutine.waitTarget!).keepWaiting,
            Coroutine.WaitKind.Operation => ((AsyncOperation)coroutine.waitTarget!).Poll(),
            Coroutine.WaitKind.Routine => ((Coroutine)coroutine.waitTarget!).isFinished,
            Coroutine.WaitKind.Task => ((Task)coroutine.waitTarget!).IsCompleted,
            _ => true,
        };
    }

    private static void Advance(Coroutine coroutine)
    {
        var outer = resumedAt;
        if (coroutine.waitKind == Coroutine.WaitKind.GameTime)
        {
            resumedAt = coroutine.waitUntil;
        }
        try
        {
            Step(coroutine);
        }
        finally
        {
            resumedAt = outer;
        }
    }

    private static void Step(Coroutine coroutine)
    {
        coroutine.lastStepFrame = Time.frameCount;
        coroutine.waitTarget = null;
        while (coroutine.stack.Count > 0)
        {
            var top = coroutine.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                coroutine.Finish();
                return;
            }
            if (coroutine.isFinished)
            {
                // The routine stopped itself (or its script went away) in this step.
                return;
            }
            if (!moved)
            {
                coroutine.stack.Pop();
                continue;
            }
            bool waiting;
            try
            {
                waiting = Wait(coroutine, top.Current);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                coroutine.Finish();
                return;
            }
            if (waiting)
            {
                return;
            }
            if (coroutine.isFinished)
            {
                return;
            }
        }
        coroutine.Finish();
    }

    /// <summary>
    /// Now, or, in a step that goes on from a wait of game time, when that wait was due: at most a frame's lateness
    /// earlier, so the lateness of frames is not added up along a chain of waits, but a hitch is not made up for.
    /// </summary>
    private static double WaitStart()
    {
        var now = Time.timeAsDouble;
        return double.IsNaN(resumedAt) ? now : Math.Clamp(resumedAt, now - Math.Min(Time.deltaTime, MaxCarriedLateness), now);
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine may go on at once.</summary>
    private static bool Wait(Coroutine coroutine, object? yielded)
    {
        switch (yielded)
        {
            case null:
                coroutine.waitKind = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds wait:
                coroutine.waitKind = Coroutine.WaitKind.GameTime;
                coroutine.waitUntil = WaitStart() + wait.seconds;
                return true;
            case WaitForEndOfFrame:
                coroutine.waitKind = Coroutine.WaitKind.EndOfFrame;
                return true;
            case CustomYieldInstruction custom:
                custom.BeginWait();
                if (!custom.keepWaiting)
                {
                    return false;
                }
                coroutine.waitKind = Coroutine.WaitKind.Custom;
                coroutine.waitTarget = custom;
                return true;
            case AsyncOperation operation:
                if (operation.Poll())
                {
                    return false;
                }
                coroutine.waitKind = Coroutine.WaitKind.Operation;
                coroutine.waitTarget = operation;
                return true;
            case Coroutine other:
                if (other.isFinished)
                {
                    return false;
                }
                coroutine.waitKind = Coroutine.WaitKind.Routine;
                coroutine.waitTarget = other;
                return true;
            case IEnumerator nested:
                coroutine.stack.Push(nested);
                return false;
            case Task task:
                if (task.IsCompleted)
                {
                    return false;
                }
                coroutine.waitKind = Coroutine.WaitKind.Task;
                coroutine.waitTarget = task;
                return true;
            default:
                coroutine.waitKind = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
