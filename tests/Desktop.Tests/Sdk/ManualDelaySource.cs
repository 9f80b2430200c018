/*
 * Keeps a list of unfinished waits with their due times, and completes them when a test moves the
 * clock. One lock guards the clock, the list and the start signal, so waits may be added from
 * other threads.
 */
using Tovra.Desktop.Sdk;

namespace Tovra.Desktop.Tests.Sdk;

/// <summary>A delay clock the test moves by hand: waits finish when <see cref="Advance"/> passes their time.</summary>
internal sealed class ManualDelaySource : IDelaySource
{
    private readonly Lock gate = new();
    private readonly List<(TimeSpan Due, TaskCompletionSource Done)> waits = [];
    /// <summary>
    /// Replaced on each Advance, so Started then waits for a new delay.
    /// </summary>
    private TaskCompletionSource registered = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TimeSpan now;

    public Task DelayAsync(TimeSpan delay, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A cancelled wait stays in the list, and in Pending, until its time passes.
        cancellation.Register(() => done.TrySetCanceled(cancellation));
        lock (gate)
        {
            // Due times are absolute: a 0.5 s delay begun at 0.4 is due at 0.9. A zero delay still
            // needs an Advance, if only by zero.
            waits.Add((now + delay, done));
            registered.TrySetResult();
        }
        return done.Task;
    }

    /// <summary>Completes when at least one wait has started.</summary>
    public Task Started
    {
        get
        {
            lock (gate)
            {
                return registered.Task;
            }
        }
    }

    public int Pending
    {
        get
        {
            lock (gate)
            {
                return waits.Count;
            }
        }
    }

    public void Advance(TimeSpan by)
    {
        List<TaskCompletionSource> due;
        lock (gate)
        {
            now += by;
            due = [.. waits.Where(w => w.Due <= now).Select(w => w.Done)];
            waits.RemoveAll(w => w.Due <= now);
            registered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
        foreach (var done in due)
        {
            done.TrySetResult();
        }
    }
}
