using System.Collections;

namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class CoroutineTests
{
    private sealed class Host : Script
    {
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public bool Done;

        public override bool isDone => Done;
    }

    private static IEnumerator Record(List<string> log, string tag, object? wait)
    {
        log.Add(tag + ":begin@" + Time.frameCount);
        yield return wait;
        log.Add(tag + ":end@" + Time.frameCount);
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "n", null));
        Assert.Equal(["n:begin@0"], log);
        engine.Step(0.1f);
        Assert.Equal(["n:begin@0", "n:end@1"], log);
    }

    [Theory]
    [InlineData(0.1f, 3)]
    [InlineData(0.05f, 6)]
    [InlineData(0.3f, 1)]
    public void Waiting_point_three_seconds_ends_on_the_frame_that_reaches_it(float step, int frames)
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "w", new WaitForSeconds(0.3f)));
        engine.Step(step, frames - 1);
        Assert.Single(log);
        engine.Step(step);
        Assert.Equal("w:end@" + frames, log[1]);
    }

    private static IEnumerator Chain(List<double> resumed, Host host, int links, bool startsAnother)
    {
        for (var i = 0; i < links; i++)
        {
            yield return new WaitForSeconds(0.1f);
            resumed.Add(System.Math.Round(Time.timeAsDouble, 3));
            if (startsAnother && i == 0)
            {
                // A routine started from the step that goes on from a wait counts from the same due time.
                host.StartCoroutine(Chain(resumed, host, 1, startsAnother: false));
            }
        }
    }

    public static TheoryData<string, float[], double[]> Chains => new()
    {
        // Frames of 0.07 s: each wait of 0.1 s comes up to a frame late, but the next counts from when it was due.
        { "uneven frames", [0.07f, 0.07f, 0.07f, 0.07f, 0.07f, 0.07f], [0.14, 0.21, 0.35] },
        // A hitch of a second: the wait after it takes over no more than a slow frame's lateness (0.05 s) of it.
        { "a hitch", [0.05f, 1f, 0.05f, 0.05f, 0.05f], [1.05, 1.1, 1.2] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_of_waits_does_not_add_up_the_frames_lateness(string what, float[] frames, double[] expected)
    {
        _ = what;
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var resumed = new List<double>();
        host.StartCoroutine(Chain(resumed, host, 3, startsAnother: false));
        foreach (var frame in frames)
        {
            engine.Step(frame);
        }
        Assert.Equal(expected, resumed);

        // The routine started from the first resumed step ends with the chain's second link.
        using var again = TestEngine.Start();
        var other = new SceneObject().AddComponent<Host>();
        var both = new List<double>();
        other.StartCoroutine(Chain(both, other, 2, startsAnother: true));
        again.Step(0.07f, 3);
        Assert.Equal([0.14, 0.21, 0.21], both);
    }

    [Fact]
    public void Game_time_waits_pause_under_time_scale_zero_and_real_time_waits_do_not()
    {
        using var engine = TestEngine.Start();
        Time.timeScale = 0;
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "game", new WaitForSeconds(0.3f)));
        host.StartCoroutine(Record(log, "real", new WaitForSecondsRealtime(0.3f)));
        engine.Step(0.1f, 3);
        Assert.Contains("real:end@3", log);
        Assert.DoesNotContain(log, l => l.StartsWith("game:end", StringComparison.Ordinal));
        Time.timeScale = 1;
        engine.Step(0.1f, 3);
        Assert.Contains("game:end@6", log);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("deactivated")]
    public void A_kept_real_time_wait_cut_short_waits_its_full_time_when_used_again(string how)
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var wait = new WaitForSecondsRealtime(0.3f);
        var first = host.StartCoroutine(Record(log, "first", wait));
        engine.Step(0.1f);
        if (how == "stopped")
        {
            host.StopCoroutine(first);
        }
        else
        {
            host.sceneObject.SetActive(false);
            host.sceneObject.SetActive(true);
        }
        engine.Step(0.5f);
        host.StartCoroutine(Record(log, "again", wait));
        engine.Step(0.1f, 2);
        Assert.DoesNotContain(log, l => l.Contains(":end", StringComparison.Ordinal));
        engine.Step(0.1f);
        Assert.Contains("again:end@5", log);
    }

    [Fact]
    public void Routines_wait_for_conditions_operations_nested_routines_and_tasks()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        var operation = new ManualOperation();
        var source = new TaskCompletionSource();
        host.StartCoroutine(Record(log, "until", new WaitUntil(() => flag)));
        host.StartCoroutine(Record(log, "op", operation));
        host.StartCoroutine(Record(log, "task", source.Task));
        var inner = host.StartCoroutine(Record(log, "inner", new WaitForSeconds(0.2f)));
        host.StartCoroutine(Record(log, "outer", inner));
        host.StartCoroutine(Record(log, "nested", Record(log, "child", null)));
        engine.Step(0.1f);
        Assert.Contains("child:end@1", log);
        Assert.Contains("nested:end@1", log);
        flag = true;
        operation.Done = true;
        source.SetResult();
        engine.Step(0.1f);
        Assert.Contains("until:end@2", log);
        Assert.Contains("op:end@2", log);
        Assert.Contains("task:end@2", log);
        Assert.Contains("inner:end@2", log);
        engine.Step(0.1f);
        Assert.Contains("outer:end@2", log);
    }

    [Fact]
    public void Routines_stop_when_stopped_or_when_their_object_goes_away()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var stopped = host.StartCoroutine(Record(log, "stopped", null));
        var routine = Record(log, "byEnumerator", null);
        host.StartCoroutine(routine);
        host.StopCoroutine(stopped);
        host.StopCoroutine(routine);
        var other = new SceneObject().AddComponent<Host>();
        other.StartCoroutine(Record(log, "deactivated", null));
        other.sceneObject.SetActive(false);
        var third = new SceneObject().AddComponent<Host>();
        third.StartCoroutine(Record(log, "destroyed", null));
        EngineObject.DestroyImmediate(third.sceneObject);
        engine.Step(0.1f, 3);
        Assert.DoesNotContain(log, l => l.Contains(":end", StringComparison.Ordinal));
        Assert.True(stopped.isFinished);
    }

    [Fact]
    public void A_disabled_script_keeps_its_routines_running()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, "r", null));
        host.enabled = false;
        engine.Step(0.1f);
        Assert.Contains("r:end@1", log);
    }

    [Fact]
    public void An_exception_inside_a_routine_ends_only_that_routine()
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Failing());
        host.StartCoroutine(Record(log, "ok", null));
        engine.Step(0.1f);
        Assert.Contains("ok:end@1", log);
        Assert.True(engine.LogSink.Contains("routine failed", LogType.Exception));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    [Theory]
    [InlineData("stop all", false)]
    [InlineData("stop all", true)]
    [InlineData("stop itself", true)]
    [InlineData("destroy its object", false)]
    [InlineData("destroy its object", true)]
    public void A_routine_that_stops_itself_and_ends_leaves_the_frame_going(string how, bool afterAYield)
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var bystander = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        Coroutine? self = null;
        self = host.StartCoroutine(Ending());
        bystander.StartCoroutine(Record(log, "bystander", null));
        var doomed = new SceneObject("doomed");
        EngineObject.Destroy(doomed);
        engine.Step(0.1f);
        Assert.Contains("bystander:end@1", log);
        Assert.True(doomed == null);
        Assert.True(self.isFinished);

        IEnumerator Ending()
        {
            if (afterAYield)
            {
                yield return null;
            }
            switch (how)
            {
                case "stop all":
                    host.StopAllCoroutines();
                    break;
                case "stop itself":
                    host.StopCoroutine(self);
                    break;
                default:
                    EngineObject.DestroyImmediate(host.sceneObject);
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_wait_that_throws_ends_its_routine_and_the_frame_goes_on(int throwOnAsk)
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var log = new List<string>();
        var asks = 0;
        var failing = new WaitUntil(() => ++asks >= throwOnAsk ? throw new InvalidOperationException("condition failed") : false);
        var routine = host.StartCoroutine(Waiting());
        host.StartCoroutine(Record(log, "ok", new WaitForSeconds(0.15f)));
        var doomed = new SceneObject("doomed");
        EngineObject.Destroy(doomed, 0.15f);
        engine.Step(0.1f, 2);
        Assert.Contains("ok:end@2", log);
        Assert.True(doomed == null);
        Assert.True(routine.isFinished);
        Assert.DoesNotContain(log, l => l.StartsWith("until:end", StringComparison.Ordinal));
        Assert.True(engine.LogSink.Contains("condition failed", LogType.Exception));

        IEnumerator Waiting()
        {
            yield return null;
            yield return failing;
            log.Add("until:end");
        }
    }

    [Fact]
    public void Invoke_calls_a_method_by_name_after_its_delay()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject().AddComponent<Invoked>();
        target.Invoke("Ring", 0.25f);
        engine.Step(0.1f, 2);
        Assert.Equal(0, target.Rings);
        engine.Step(0.1f);
        Assert.Equal(1, target.Rings);
    }

    private sealed class Invoked : Script
    {
        public int Rings;

        private void Ring() => Rings++;
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_routine_ended_early_runs_its_finally_blocks(string how)
    {
        using var engine = TestEngine.Start();
        var host = new SceneObject().AddComponent<Host>();
        var released = new List<string>();
        var routine = host.StartCoroutine(Holding(released));
        engine.Step(0.1f);
        Assert.Empty(released);
        switch (how)
        {
            case "stop":
                host.StopCoroutine(routine);
                break;
            case "destroy":
                EngineObject.DestroyImmediate(host.sceneObject);
                break;
            default:
                host.sceneObject.SetActive(false);
                break;
        }
        engine.Step(0.1f);
        Assert.Equal(["inner", "outer"], released);

        static IEnumerator Holding(List<string> released)
        {
            try
            {
                yield return Inner(released);
            }
            finally
            {
                released.Add("outer");
            }
        }

        static IEnumerator Inner(List<string> released)
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                released.Add("inner");
            }
        }
    }
}
