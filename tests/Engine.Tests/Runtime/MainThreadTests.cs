/*
 * Checks that awaited continuations and posted work run on the thread that steps the engine. One
 * test has a script await a thread-pool task and then yield, the other posts an action from a pool
 * thread. Both record the managed thread id inside the callback and compare it with that of the
 * test's own thread.
 */
namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class MainThreadTests
{
    private sealed class AsyncStarter : Script
    {
        public readonly List<int> Threads = [];
        public bool Finished;

        protected override async void Start()
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            await Task.Run(() => { });
            Threads.Add(Environment.CurrentManagedThreadId);
            await Task.Yield();
            Threads.Add(Environment.CurrentManagedThreadId);
            Finished = true;
        }
    }

    [Fact]
    public void Await_in_a_component_resumes_on_the_main_thread_during_a_frame()
    {
        using var engine = TestEngine.Start();
        var script = new SceneObject().AddComponent<AsyncStarter>();
        var mainThread = Environment.CurrentManagedThreadId;
        engine.Step(0.01f);
        // Start has two awaits and may need more than one step; ten frames bound the loop, so a
        // lost continuation fails the assert below instead of hanging.
        for (var frame = 0; frame < 10 && !script.Finished; frame++)
        {
            // The thread-pool hop ends on its own; the next frame pumps the continuation it posted.
            SpinWait.SpinUntil(() => engine.Loop.Context.PendingCount > 0, TimeSpan.FromSeconds(5));
            engine.Step(0.01f);
        }
        Assert.True(script.Finished);
        Assert.All(script.Threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_in_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var ranOn = -1;
        await Task.Run(() => EngineLoop.Post(() => ranOn = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOn);
        engine.Step(0.01f);
        // Read after the await, so that it is the id of the thread that called Step.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }
}
