namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class LifecycleTests
{
    private static readonly List<string> Calls = [];

    private sealed class Recorder : Script
    {
        public string Tag = "";

        protected override void Awake() => Calls.Add(Tag + ".Awake");

        protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");

        protected override void Start() => Calls.Add(Tag + ".Start");

        protected override void FixedUpdate() => Calls.Add(Tag + ".FixedUpdate");

        protected override void Update() => Calls.Add(Tag + ".Update");

        protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");

        protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");

        protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    }

    private sealed class UpdateOnly : Script
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    private sealed class Spawner : Script
    {
        public UpdateOnly? Spawned;

        protected override void Update()
        {
            Spawned ??= sceneObject.AddComponent<UpdateOnly>();
        }
    }

    private sealed class Thrower : Script
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Destroyer : Script
    {
        public EngineObject? Target;

        protected override void Update()
        {
            Destroy(Target);
            Target = null;
        }
    }

    private static Recorder Add(SceneObject target, string tag)
    {
        // Tag is set after Awake/OnEnable have run, so the test reads them from the creation frame below.
        var recorder = target.AddComponent<Recorder>();
        recorder.Tag = tag;
        return recorder;
    }

    [Fact]
    public void A_frame_runs_the_calls_in_order_and_destruction_ends_it()
    {
        using var engine = TestEngine.Start();
        Calls.Clear();
        var target = new SceneObject("a");
        var recorder = Add(target, "a");
        Assert.Equal([".Awake", ".OnEnable"], Calls);
        Calls.Clear();

        engine.Step(0.02f);
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Calls);

        Calls.Clear();
        EngineObject.Destroy(target);
        Assert.True(target);
        engine.Step(0.02f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Calls);
        Assert.False(target);
        Assert.True(recorder == null);
    }

    [Fact]
    public void An_object_activated_later_wakes_then_starts_on_the_next_frame()
    {
        using var engine = TestEngine.Start();
        Calls.Clear();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        var recorder = child.AddComponent<Recorder>();
        recorder.Tag = "c";
        engine.Step(0.005f);
        Assert.Empty(Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Calls);
        Calls.Clear();
        engine.Step(0.005f);
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], Calls);

        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Calls);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void Disabling_a_script_stops_its_updates_and_enabling_resumes_them()
    {
        using var engine = TestEngine.Start();
        var script = new SceneObject().AddComponent<UpdateOnly>();
        engine.Step(0.01f, 3);
        script.enabled = false;
        engine.Step(0.01f, 3);
        script.enabled = true;
        engine.Step(0.01f, 2);
        Assert.Equal(5, script.Updates);
    }

    [Fact]
    public void Scripts_update_in_the_order_they_were_enabled_whether_or_not_they_wait_for_start()
    {
        using var engine = TestEngine.Start();
        Calls.Clear();
        var first = Add(new SceneObject(), "a");
        var withoutStart = new SceneObject("b").AddComponent<UpdateOnly>();
        var inactive = new SceneObject();
        inactive.SetActive(false);
        var late = Add(inactive, "c");
        var third = Add(new SceneObject(), "d");
        engine.Step(0.01f);
        inactive.SetActive(true);
        Calls.Clear();
        engine.Step(0.01f);
        engine.Step(0.01f);

        // "c" was enabled last: it starts once its object is active, then updates after the others in that frame.
        Assert.Equal(["c.Start", "a.Update", "d.Update", "c.Update", "a.Update", "d.Update", "c.Update"],
            Calls.Where(c => c.EndsWith(".Update", StringComparison.Ordinal) || c.EndsWith(".Start", StringComparison.Ordinal)));
        Assert.Equal(3, withoutStart.Updates);
        _ = (first, late, third);
    }

    [Fact]
    public void A_component_added_during_an_update_first_updates_on_the_next_frame()
    {
        using var engine = TestEngine.Start();
        var spawner = new SceneObject().AddComponent<Spawner>();
        engine.Step(0.01f);
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(0, spawner.Spawned!.Updates);
        engine.Step(0.01f);
        Assert.Equal(1, spawner.Spawned.Updates);
    }

    [Fact]
    public void Destroying_objects_during_the_update_walk_skips_nothing_else()
    {
        using var engine = TestEngine.Start();
        var scripts = new List<UpdateOnly>();
        for (var i = 0; i < 10; i++)
        {
            scripts.Add(new SceneObject("s" + i).AddComponent<UpdateOnly>());
        }
        var destroyer = new SceneObject("d").AddComponent<Destroyer>();
        destroyer.Target = scripts[3].sceneObject;
        engine.Step(0.01f);
        engine.Step(0.01f);
        Assert.False(scripts[3]);
        Assert.All(scripts.Where((_, i) => i != 3), s => Assert.Equal(2, s.Updates));
        Assert.Equal(1, scripts[3].Updates);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        using var engine = TestEngine.Start();
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<UpdateOnly>();
        engine.Step(0.01f, 2);
        Assert.Equal(2, good.Updates);
        Assert.True(engine.LogSink.Contains("boom", LogType.Exception));
    }

    [Fact]
    public void Only_overridden_calls_are_registered()
    {
        using var engine = TestEngine.Start();
        new SceneObject().AddComponent<UpdateOnly>();
        var callbacks = ScriptCallbacks.For(typeof(UpdateOnly));
        Assert.True(callbacks.HasUpdate);
        Assert.False(callbacks.HasLateUpdate);
        Assert.False(callbacks.HasStart);
        Assert.Equal(1, engine.Loop.ScriptCount);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        using var engine = TestEngine.Start();
        Calls.Clear();
        Add(new SceneObject(), "f");
        engine.Step(0.1f);
        Assert.Equal(5, Calls.Count(c => c == "f.FixedUpdate"));
        Time.timeScale = 0;
        Calls.Clear();
        engine.Step(0.1f);
        Assert.DoesNotContain("f.FixedUpdate", Calls);
        Assert.Contains("f.Update", Calls);
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_and_lose_their_components()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject("x");
        var script = target.AddComponent<UpdateOnly>();
        var id = target.GetInstanceID();
        EngineObject.DestroyImmediate(target);
        Assert.True(target == null);
        Assert.False(target);
        Assert.True(script == null);
        Assert.True(target!.Equals(null));
        Assert.Equal(id, target!.GetInstanceID());
        Assert.Null(EngineObject.FindObjectOfType<UpdateOnly>(includeInactive: true));
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject("x");
        var script = target.AddComponent<UpdateOnly>();
        EngineObject.Destroy(script);
        engine.Step(0.01f);
        Assert.True(target);
        Assert.False(script);
        Assert.Null(target.GetComponent<UpdateOnly>());
    }

    [Fact]
    public void Finding_by_type_sees_inactive_objects_only_when_asked()
    {
        using var engine = TestEngine.Start();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<UpdateOnly>();
        hidden.SetActive(false);
        new SceneObject("shown").AddComponent<UpdateOnly>();
        Assert.Single(EngineObject.FindObjectsOfType<UpdateOnly>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<UpdateOnly>(includeInactive: true).Length);

        var child = new SceneObject("child");
        child.transform.SetParent(hidden.transform);
        child.AddComponent<Recorder>();
        Assert.Null(hidden.GetComponentInChildren<Recorder>());
        Assert.NotNull(hidden.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.NotNull(child.GetComponentInParent<UpdateOnly>(includeInactive: true));
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject("later");
        EngineObject.Destroy(target, 0.5f);
        engine.Step(0.2f, 2);
        Assert.True(target);
        engine.Step(0.1f);
        Assert.False(target);
    }

    private sealed class DestroysOnDestroy : Script
    {
        public static int Destroyed;
        public EngineObject? Target;

        protected override void OnDestroy()
        {
            Destroyed++;
            DestroyImmediate(Target);
        }
    }

    [Fact]
    public void Destruction_calls_that_destroy_their_own_ancestor_or_neighbour_run_once_each()
    {
        using var engine = TestEngine.Start();
        DestroysOnDestroy.Destroyed = 0;
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var childScript = child.AddComponent<DestroysOnDestroy>();
        var neighbour = child.AddComponent<DestroysOnDestroy>();
        childScript.Target = root;
        neighbour.Target = childScript;

        EngineObject.DestroyImmediate(root);

        Assert.Equal(2, DestroysOnDestroy.Destroyed);
        Assert.False(root);
        Assert.False(child);
    }
}
