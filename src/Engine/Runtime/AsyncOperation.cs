namespace Tovra.Engine;

/// <summary>
/// An operation that finishes later and is polled from the main thread. A coroutine that yields
/// it resumes once <see cref="isDone"/> is true; <see cref="completed"/> fires on the main thread.
/// </summary>
public abstract class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;
    private bool completionRaised;

    /// <summary>True once the operation has finished, successfully or not.</summary>
    public abstract bool isDone { get; }

    /// <summary>Progress from 0 to 1.</summary>
    public virtual float progress => isDone ? 1f : 0f;

    /// <summary>Lower values run first when several operations compete.</summary>
    public int priority { get; set; }

    /// <summary>Raised once, on the main thread, when the operation is done. Late subscribers are called at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (completionRaised)
            {
                value(this);
                return;
            }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>Polls the operation; raises <see cref="completed"/> the first time it is seen done. Main thread only.</summary>
    public bool Poll()
    {
        if (!isDone)
        {
            return false;
        }
        if (!completionRaised)
        {
            completionRaised = true;
            var handlers = completedHandlers;
            completedHandlers = null;
            handlers?.Invoke(this);
        }
        return true;
    }
}
