using Bridge.Common;

namespace Tovra.Desktop.Tests.Sdk;

/// <summary>A listener whose first outcome a test can await, with the thread it came on.</summary>
internal sealed class AwaitingListener : IBridgeListener
{
    private readonly TaskCompletionSource<string> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public int ThreadId { get; private set; }

    public bool HasOutcome => outcome.Task.IsCompleted;

    public void OnSuccess(string result) => Set("success:" + result);

    public void OnCancel() => Set("cancel");

    public void OnError(int errCode, string errMsg) => Set($"error:{errCode}:{errMsg}");

    /// <summary>The first outcome; fails the test after 10 s of real time without one.</summary>
    public Task<string> Outcome => outcome.Task.WaitAsync(TimeSpan.FromSeconds(10));

    private void Set(string value)
    {
        ThreadId = Environment.CurrentManagedThreadId;
        outcome.TrySetResult(value);
    }
}
