using System.Collections.Concurrent;

namespace Tovra.Engine;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread (await continuations
/// included) runs on the main thread when the loop pumps it, once per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    internal MainThreadContext(int mainThreadId)
    {
        MainThreadId = mainThreadId;
    }

    public int MainThreadId { get; internal set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public int PendingCount => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    /// <summary>Runs at once on the main thread; from another thread it is queued like a post and does not wait.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
        }
        else
        {
            Post(d, state);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before the pump began; work queued meanwhile waits for the next frame.</summary>
    internal void Pump()
    {
        var budget = queue.Count;
        while (budget-- > 0 && queue.TryDequeue(out var work))
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal void Clear() => queue.Clear();
}
