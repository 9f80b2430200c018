namespace Tovra.Engine.Tests.Runtime;

public class CompletedTaskTests
{
    [Fact]
    public void A_finished_task_gives_its_result_or_its_own_exception()
    {
        Assert.Equal(7, CompletedTask.ResultOf(Task.FromResult(7)));
        var failed = Task.FromException<int>(new FormatException("bad"));
        Assert.Equal("bad", Assert.Throws<FormatException>(() => CompletedTask.ResultOf(failed)).Message);
        Assert.Throws<TaskCanceledException>(() => CompletedTask.ResultOf(Task.FromCanceled<int>(new CancellationToken(canceled: true))));
    }

    [Fact]
    public void A_running_task_is_refused_instead_of_waited_for()
    {
        var running = new TaskCompletionSource<int>();
        Assert.Throws<InvalidOperationException>(() => CompletedTask.ResultOf(running.Task));
        Assert.False(running.Task.IsCompleted);
    }
}
