namespace Tovra.Engine;

/// <summary>
/// Reads the result of a task that has already finished, for code that polls a task once a frame instead
/// of awaiting it. The one place allowed to call the blocking result getters: on a finished task they never wait.
/// </summary>
public static class CompletedTask
{
    /// <summary>The task's result, or its exception rethrown as <c>await</c> would; throws if the task is still running.</summary>
    public static T ResultOf<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
        {
            throw new InvalidOperationException("The task is still running: poll IsCompleted before reading its result.");
        }
#pragma warning disable RS0030 // The task has finished, so GetResult returns at once instead of blocking.
        return task.GetAwaiter().GetResult();
#pragma warning restore RS0030
    }
}
