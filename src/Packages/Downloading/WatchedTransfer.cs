using Tovra.Engine;

namespace Tovra.Packages.Downloading;

/// <summary>
/// One transfer running on the thread pool, watched from the main thread: cancelled when no byte has
/// arrived for the time-out, measured on the caller's clock.
/// </summary>
internal sealed class WatchedTransfer<T>
{
    private readonly CancellationTokenSource cancellation = new();
    private long lastSeenBytes;
    private double lastProgressAt;

    public WatchedTransfer(Func<TransferCounter, CancellationToken, Task<T>> start, double now)
    {
        Counter = new TransferCounter();
        lastProgressAt = now;
        var token = cancellation.Token;
        Task = System.Threading.Tasks.Task.Run(() => start(Counter, token), CancellationToken.None);
    }

    public TransferCounter Counter { get; }

    public Task<T> Task { get; }

    /// <summary>True once the transfer was cancelled for lack of progress.</summary>
    public bool TimedOut { get; private set; }

    public bool IsCompleted => Task.IsCompleted;

    /// <summary>Records progress; cancels the transfer when nothing arrived for <paramref name="timeoutSeconds"/>.</summary>
    public void Watch(double now, double timeoutSeconds)
    {
        if (Task.IsCompleted || TimedOut)
        {
            return;
        }
        var received = Counter.Received;
        if (received != lastSeenBytes)
        {
            lastSeenBytes = received;
            lastProgressAt = now;
        }
        else if (timeoutSeconds > 0 && now - lastProgressAt >= timeoutSeconds)
        {
            TimedOut = true;
            cancellation.Cancel();
        }
    }

    /// <summary>Stops the transfer (the result then reports cancellation).</summary>
    public void Cancel() => cancellation.Cancel();

    /// <summary>The outcome of a completed transfer, or the error text of one that threw or timed out.</summary>
    public (T? Value, string? Error) Outcome(double timeoutSeconds)
    {
        if (TimedOut)
        {
            return (default, "Timed out: no data for " + timeoutSeconds + " seconds");
        }
        if (Task.IsCanceled)
        {
            return (default, "Cancelled");
        }
        if (Task.IsFaulted)
        {
            var error = Task.Exception!.GetBaseException();
            return (default, error is OperationCanceledException ? "Cancelled" : error.GetType().Name + ": " + error.Message);
        }
        return (CompletedTask.ResultOf(Task), null);
    }
}
