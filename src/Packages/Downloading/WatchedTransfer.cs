using Tovra.Engine;

namespace Tovra.Packages.Downloading;

/// <summary>
/// One transfer running on the thread pool, watched from the main thread: cancelled by the rules of
/// <see cref="TransferWatch"/>, measured on the caller's clock.
/// </summary>
internal sealed class WatchedTransfer<T>
{
    private readonly CancellationTokenSource cancellation = new();
    private TransferWatch watch;
    private string? timeOutReason;

    public WatchedTransfer(Func<TransferCounter, CancellationToken, Task<T>> start, double now)
    {
        Counter = new TransferCounter();
        watch.Restart(now);
        var token = cancellation.Token;
        Task = System.Threading.Tasks.Task.Run(() => start(Counter, token), CancellationToken.None);
    }

    public TransferCounter Counter { get; }

    public Task<T> Task { get; }

    /// <summary>True once the transfer was cancelled for lack of progress.</summary>
    public bool TimedOut => timeOutReason is not null;

    public bool IsCompleted => Task.IsCompleted;

    /// <summary>Records progress; cancels the transfer once it breaks a rule of <see cref="TransferWatch"/>.</summary>
    public void Watch(double now, double timeoutSeconds)
    {
        if (Task.IsCompleted || TimedOut)
        {
            return;
        }
        timeOutReason = watch.Check(now, Counter.Received, timeoutSeconds);
        if (timeOutReason is not null)
        {
            cancellation.Cancel();
        }
    }

    /// <summary>Stops the transfer (the result then reports cancellation).</summary>
    public void Cancel() => cancellation.Cancel();

    /// <summary>The outcome of a completed transfer, or the error text of one that threw or timed out.</summary>
    public (T? Value, string? Error) Outcome()
    {
        if (timeOutReason is not null)
        {
            return (default, timeOutReason);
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
