using Tovra.Engine;

namespace Tovra.Packages.Operations;

/// <summary>
/// An operation of the package manager. It advances once per frame on the main thread, where its status,
/// progress and callbacks change; yield it from a coroutine, poll it, or await <see cref="Task"/>.
/// </summary>
public abstract class PackageOperation : AsyncOperation
{
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public OperationStatus Status { get; private set; }

    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string Error { get; private set; } = "";

    public bool IsDone => isDone;

    public override bool isDone => Status is OperationStatus.Succeed or OperationStatus.Failed;

    public override float progress => isDone ? 1f : Progress;

    /// <summary>Progress from 0 to 1 while running.</summary>
    public float Progress { get; protected set; }

    /// <summary>Completes (never faults) when the operation is done.</summary>
    public Task Task => completion.Task;

    /// <summary>Advances the operation; <paramref name="now"/> is the engine's real time in seconds.</summary>
    internal abstract void Update(double now);

    /// <summary>Called once when the manager drops the operation early (reset, unload).</summary>
    internal virtual void Abort() => Fail("Aborted");

    internal void Begin()
    {
        Status = OperationStatus.Processing;
        ResourcePackageManager.Track(this);
    }

    internal void BeginCompleted(string? error)
    {
        if (error is null)
        {
            Succeed();
        }
        else
        {
            Fail(error);
        }
        ResourcePackageManager.Track(this);
    }

    protected void Succeed()
    {
        if (isDone)
        {
            return;
        }
        Progress = 1f;
        Status = OperationStatus.Succeed;
        completion.TrySetResult();
    }

    protected void Fail(string error)
    {
        if (isDone)
        {
            return;
        }
        Error = error;
        Status = OperationStatus.Failed;
        completion.TrySetResult();
    }
}
