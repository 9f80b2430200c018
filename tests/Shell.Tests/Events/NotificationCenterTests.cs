using System.Collections;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Events;

[Collection("Engine")]
public class NotificationCenterTests
{
    /// <summary>
    /// Doubles as the notification name and as the name of the method on the receiver scripts
    /// below. Change one without the other and the observers would get nothing.
    /// </summary>
    private const string Road = "NotifyChangeRoadTexture";

    [Fact]
    public void Ids_start_in_range_and_probe_upward_past_ids_in_use()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        // Predicts the number the centre will try first: with the same seed, the draw inside
        // AddObserver gives this value again, provided nothing else uses the generator in between.
        EngineRandom.InitState(7);
        var start = (ulong)EngineRandom.Range(999, 9999);

        var ids = new List<ulong>();
        for (var i = 0; i < 3; i++)
        {
            // Reseeding makes each registration try the same number, so a clash is certain: the
            // first id is start, the second finds that taken and moves to start + 1, the third to
            // start + 2.
            EngineRandom.InitState(7);
            ids.Add(center.AddObserver("e", () => { }));
        }
        // Frees only the middle id. The next probe finds start in use and stops at the gap, so
        // start + 1 comes back rather than start + 3.
        center.RemoveObserver(ids[1]);
        EngineRandom.InitState(7);
        var reused = center.AddObserver("e", () => { });

        Assert.InRange(start, 999UL, 9998UL);
        Assert.Equal([start, start + 1, start + 2], ids);
        Assert.Equal(start + 1, reused);
    }

    [Fact]
    public void Ids_stay_unique_over_many_registrations()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();

        // Spreads the ids over seven names, n0 to n6, because removal by id is given no name and
        // so needs ids that are unique across the centre. With 500 draws from 9000 numbers, some
        // clashes are all but certain.
        var ids = Enumerable.Range(0, 500).Select(i => center.AddObserver("n" + (i % 7), () => { })).ToList();

        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id >= 999));
    }

    [Fact]
    public void Same_callable_twice_gets_two_ids_and_two_calls_in_order()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var calls = new List<string>();
        Action twice = () => calls.Add("twice");

        var first = center.AddObserver("e", twice);
        center.AddObserver("e", () => calls.Add("other"));
        var second = center.AddObserver("e", twice);
        center.PostNotification("e", null);

        Assert.NotEqual(first, second);
        Assert.Equal(["twice", "other", "twice"], calls);

        calls.Clear();
        // Removal goes by id, not by delegate, so only the earlier of the two equal registrations
        // goes and the rest keep their order.
        center.RemoveObserver(first);
        center.PostNotification("e", null);
        Assert.Equal(["other", "twice"], calls);
    }

    [Fact]
    public void Listeners_get_the_value_by_their_form_and_absent_callables_are_skipped()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var seen = new List<object?>();

        center.AddObserver("e", (Action<object?>)(value => seen.Add(value)));
        center.AddObserver("e", () => seen.Add("no argument"));
        // The casts choose the overload, as a bare null would fit both callback forms. An absent
        // callable is passed over without error.
        center.AddObserver("e", (Action?)null);
        center.AddObserver("e", (Action<object?>?)null);
        center.PostNotification("e", 42);

        Assert.Equal([42, "no argument"], seen);
    }

    [Fact]
    public void Unknown_names_ids_and_lists_do_nothing()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var observer = new SceneObject("o").AddComponent<Receiver>();

        center.PostNotification("nobody", 1);
        // A null first argument fits both a string and a sender; the string in second place makes
        // the sender form the better match, so this is a record post with no sender.
        center.PostNotification(null, "nobody");
        center.RemoveObserver(12345UL);
        center.RemoveObserver(observer, "nobody");

        Assert.False(center.HasObserverList("nobody"));
        Assert.Empty(observer.Received);
    }

    [Fact]
    public void Null_names_are_rejected_by_the_callback_style_and_empty_names_are_ordinary()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var observer = new SceneObject("o").AddComponent<Receiver>();
        var called = 0;

        Assert.Throws<ArgumentNullException>(() => center.AddObserver(null!, () => called++));
        Assert.Throws<ArgumentNullException>(() => center.AddObserver(null!, (Action<object?>)(_ => called++)));
        // The cast selects the callback post, where a null name throws. A record post with a null
        // name is ignored instead.
        Assert.Throws<ArgumentNullException>(() => center.PostNotification((string)null!, null));
        Assert.Throws<ArgumentNullException>(() => center.RemoveObserver(observer, null!));
        center.RemoveObserver(observer, "");

        center.AddObserver("", () => called++);
        center.PostNotification("", null);

        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Observer_with_a_missing_name_is_logged_and_not_registered(string? name)
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var observer = new SceneObject("o").AddComponent<Receiver>();

        center.AddObserver(observer, name!);

        Assert.True(engine.LogSink.Contains("Null name specified for notification in AddObserver."));
        Assert.False(center.HasObserverList(""));
    }

    [Fact]
    public void Record_post_serves_callbacks_with_null_before_observers_and_observers_once_each()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var order = new List<string>();
        var observer = new SceneObject("o").AddComponent<Receiver>();
        observer.Order = order;
        var sender = new SceneObject("s").AddComponent<Receiver>();

        center.AddObserver(observer, Road);
        center.AddObserver(observer, Road, sender);
        // Registered last yet expected first, as callbacks are served before observers. It gets
        // null although the post carries a table, which travels only in the observers' record.
        center.AddObserver(Road, (Action<object?>)(value => order.Add("callback:" + (value ?? "null"))));
        var data = new Hashtable { ["road"] = "texture" };
        center.PostNotification(sender, Road, data);

        Assert.Equal(["callback:null", "observer"], order);
        var record = Assert.Single(observer.Received);
        Assert.Same(sender, record.sender);
        Assert.Equal(Road, record.name);
        Assert.Same(data, record.data);
    }

    [Fact]
    public void Every_component_of_the_observer_object_with_the_method_receives_the_record()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var host = new SceneObject("o");
        // Only this component is registered. Delivery goes by its scene object, so the sibling
        // gets the record as well, and Bystander, which has no matching method, must cause no
        // error.
        var registered = host.AddComponent<Receiver>();
        var sibling = host.AddComponent<Receiver>();
        host.AddComponent<Bystander>();

        center.AddObserver(registered, Road);
        center.PostNotification(null, Road);

        Assert.Single(registered.Received);
        Assert.Single(sibling.Received);
        Assert.Null(registered.Received[0].data);
    }

    [Fact]
    public void Call_back_post_carries_exactly_the_callable()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var observer = new SceneObject("o").AddComponent<Receiver>();
        var done = false;

        center.AddObserver(observer, Road);
        center.PostNotification(null, Road, () => done = true);

        var data = Assert.Single(observer.Received).data!;
        Assert.Equal(["callFunc"], data.Keys.Cast<string>());
        ((Action)data["callFunc"]!).Invoke();
        Assert.True(done);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Record_post_without_a_name_reaches_nobody(string? name)
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var called = false;
        // A callback under "" is in place so that a wrong delivery would show. The string form of
        // the post would serve it; the record form stops at an empty name.
        center.AddObserver("", () => called = true);

        center.PostNotification(new Notification(null, name!));

        Assert.False(called);
    }

    [Fact]
    public void Destroyed_observer_is_skipped_and_pruned_by_the_next_record_post()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var doomed = new SceneObject("doomed").AddComponent<Receiver>();
        var survivor = new SceneObject("survivor").AddComponent<Receiver>();
        center.AddObserver(doomed, Road);
        center.AddObserver(survivor, Road);

        // The step lets the destruction take effect before the post. The first post then skips
        // doomed, drops it from the list and serves survivor; the second post drops survivor too.
        EngineObject.Destroy(doomed.sceneObject);
        engine.Step();
        center.PostNotification(null, Road);
        EngineObject.Destroy(survivor.sceneObject);
        engine.Step();
        center.PostNotification(null, Road);

        Assert.Empty(doomed.Received);
        Assert.Single(survivor.Received);
        // Pruning empties the list but keeps the name, unlike RemoveObserver, which drops the name
        // with its last observer.
        Assert.True(center.HasObserverList(Road));
        center.AddObserver(doomed, Road);
        Assert.Equal(1, center.ObserverCount(Road));
    }

    [Fact]
    public void Destroyed_observers_are_let_go_at_the_end_of_their_frame_without_a_post()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var deferred = new SceneObject("deferred").AddComponent<Receiver>();
        var immediate = new SceneObject("immediate").AddComponent<Receiver>();
        var componentOnly = new SceneObject("component only").AddComponent<Receiver>();
        var survivor = new SceneObject("survivor").AddComponent<Receiver>();
        foreach (var observer in new[] { deferred, immediate, componentOnly, survivor })
        {
            center.AddObserver(observer, Road);
            center.AddObserver(observer, "other");
        }

        EngineObject.Destroy(deferred.sceneObject);
        EngineObject.DestroyImmediate(immediate.sceneObject);
        EngineObject.Destroy(componentOnly);
        Assert.Equal(4, center.ObserverCount(Road));
        engine.Step();

        Assert.Equal(1, center.ObserverCount(Road));
        Assert.Equal(1, center.ObserverCount("other"));
        center.PostNotification(null, Road);
        Assert.Single(survivor.Received);

        // A destroyed centre no longer hears about frames.
        EngineObject.DestroyImmediate(center.sceneObject);
        EngineObject.Destroy(survivor.sceneObject);
        engine.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_observer_added_by_a_listener_of_the_posted_name_receives_that_record(bool asRecord)
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var late = new SceneObject("late").AddComponent<Receiver>();
        var sender = new SceneObject("sender").AddComponent<Receiver>();
        center.AddObserver(Road, () => center.AddObserver(late, Road));

        if (asRecord)
        {
            center.PostNotification(new Notification(sender, Road));
        }
        else
        {
            center.PostNotification(sender, Road);
        }

        Assert.Same(sender, Assert.Single(late.Received).sender);
        center.PostNotification(sender, Road);
        Assert.Equal(2, late.Received.Count);
    }

    [Fact]
    public void Removing_the_last_observer_drops_the_name()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var first = new SceneObject("a").AddComponent<Receiver>();
        var second = new SceneObject("b").AddComponent<Receiver>();
        center.AddObserver(first, Road);
        center.AddObserver(second, Road);

        center.RemoveObserver(first, Road);
        Assert.True(center.HasObserverList(Road));
        center.RemoveObserver(second, Road);
        Assert.False(center.HasObserverList(Road));

        center.AddObserver(first, Road);
        center.PostNotification(null, Road);
        Assert.Single(first.Received);
        Assert.Empty(second.Received);
    }

    [Fact]
    public void Shared_centre_is_made_once_and_afresh_after_its_scene_is_unloaded()
    {
        using var engine = TestEngine.Start();
        var scene = SceneManager.CreateScene("level");
        // The shared centre's object has to be created in this scene, so that unloading the scene
        // destroys the centre and the next read of DefaultCenter must build another.
        SceneManager.SetActiveScene(scene);
        var center = NotificationCenter.DefaultCenter;
        var called = false;
        center.AddObserver("e", () => called = true);

        Assert.Same(center, NotificationCenter.DefaultCenter);
        Assert.Equal("Default Notification Center", center.sceneObject.name);

        SceneManager.UnloadScene(scene);
        var fresh = NotificationCenter.DefaultCenter;
        fresh.PostNotification("e", null);

        Assert.NotSame(center, fresh);
        Assert.True(fresh);
        Assert.False(called);
        Assert.Equal(0, fresh.ListenerCount("e"));
    }

    [Fact]
    public void Centres_are_independent()
    {
        using var engine = TestEngine.Start();
        var one = NewCenter();
        var other = NewCenter();
        var calls = 0;

        one.AddObserver("e", () => calls++);
        other.PostNotification("e", null);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Listener_removing_itself_ends_the_post_with_a_collection_modified_error()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var later = false;
        ulong self = 0;
        // The lambda captures the variable, not its value, so it reads the id assigned here when
        // the post runs. That is why self is declared and set to zero beforehand.
        self = center.AddObserver("e", () => center.RemoveObserver(self));
        center.AddObserver("e", () => later = true);

        // The removal changes the collection being walked, and the walk throws when it moves on to
        // the next listener, so later stays false.
        Assert.Throws<InvalidOperationException>(() => center.PostNotification("e", null));
        Assert.False(later);
    }

    [Fact]
    public void Adding_under_the_posted_name_fails_but_other_names_may_change()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var otherId = center.AddObserver("other", () => { });
        center.AddObserver("e", () =>
        {
            // Both changes touch lists under other names, so the walk over "e" is undisturbed and
            // the post returns normally.
            center.RemoveObserver(otherId);
            center.AddObserver("third", () => { });
        });
        center.PostNotification("e", null);

        center.AddObserver("grow", () => center.AddObserver("grow", () => { }));
        Assert.Throws<InvalidOperationException>(() => center.PostNotification("grow", null));
        Assert.Equal(0, center.ListenerCount("other"));
        Assert.Equal(1, center.ListenerCount("third"));
    }

    [Fact]
    public void Observer_removing_itself_during_the_observer_pass_ends_the_post()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var leaving = new SceneObject("a").AddComponent<Receiver>();
        var staying = new SceneObject("b").AddComponent<Receiver>();
        leaving.OnReceive = () => center.RemoveObserver(leaving, Road);
        center.AddObserver(leaving, Road);
        center.AddObserver(staying, Road);

        Assert.Throws<InvalidOperationException>(() => center.PostNotification(null, Road));
        Assert.Empty(staying.Received);
    }

    [Fact]
    public void Listener_error_reaches_the_poster_and_stops_the_record_post()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var observer = new SceneObject("o").AddComponent<Receiver>();
        var later = false;
        center.AddObserver(Road, () => throw new InvalidDataException("listener failed"));
        center.AddObserver(Road, () => later = true);
        center.AddObserver(observer, Road);

        // Assert.Throws demands the exact type, so the listener's exception must come through
        // unwrapped. Callbacks run before observers, so the observer is cut off along with the
        // second callback.
        Assert.Throws<InvalidDataException>(() => center.PostNotification(null, Road));
        Assert.False(later);
        Assert.Empty(observer.Received);
    }

    [Fact]
    public void Observer_error_reaches_the_poster_and_ends_the_post()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var failing = new SceneObject("a").AddComponent<Receiver>();
        var next = new SceneObject("b").AddComponent<Receiver>();
        failing.OnReceive = () => throw new InvalidDataException("observer failed");
        center.AddObserver(failing, Road);
        center.AddObserver(next, Road);

        Assert.Throws<InvalidDataException>(() => center.PostNotification(null, Road));
        Assert.Empty(next.Received);
    }

    [Fact]
    public void Repeated_posts_keep_the_message_rules_for_each_receiver_type_and_object()
    {
        using var engine = TestEngine.Start();
        var center = NewCenter();
        var first = new SceneObject("first").AddComponent<Receiver>();
        var asObject = new SceneObject("object").AddComponent<ObjectReceiver>();
        var plain = new SceneObject("plain").AddComponent<PlainReceiver>();
        var asleep = new SceneObject("asleep").AddComponent<Receiver>();
        asleep.sceneObject.SetActive(false);
        foreach (var observer in new Component[] { first, asObject, plain, asleep })
        {
            center.AddObserver(observer, Road);
        }
        // A receiver that adds a receiving component gets it served from the next post on, and may post again.
        var nested = 0;
        first.OnReceive = () =>
        {
            // Limits the nesting to one level; without this test each nested post would start
            // another without end.
            if (first.Received.Count == 1)
            {
                first.sceneObject.AddComponent<Receiver>();
                nested++;
                center.PostNotification(null, Road);
            }
        };

        // In this post first gets 1, then the nested post serves first (2), added (1), asObject
        // (1) and plain (1), and the outer pass goes on to asObject (2) and plain (2) but passes
        // over added. The next post raises them to 3, 2, 3 and 3.
        center.PostNotification(null, Road);
        center.PostNotification(null, Road);

        var added = first.sceneObject.GetComponents<Receiver>()[1];
        Assert.Equal(1, nested);
        Assert.Equal(3, first.Received.Count);
        Assert.Equal(2, added.Received.Count);
        Assert.Equal(3, asObject.Received.Count);
        Assert.All(asObject.Received, r => Assert.IsType<Notification>(r));
        Assert.Equal(3, plain.Calls);
        Assert.Empty(asleep.Received);
    }

    private static NotificationCenter NewCenter() => new SceneObject("center").AddComponent<NotificationCenter>();

    private sealed class Receiver : Script
    {
        public List<Notification> Received { get; } = [];

        public List<string>? Order { get; set; }

        public Action? OnReceive { get; set; }

        public void NotifyChangeRoadTexture(Notification notification)
        {
            // The record is stored before the hook runs, so a hook sees its own delivery in the
            // count, and a hook that throws still leaves a trace.
            Received.Add(notification);
            Order?.Add("observer");
            OnReceive?.Invoke();
        }
    }

    private sealed class Bystander : Script;

    private sealed class ObjectReceiver : Script
    {
        public List<object> Received { get; } = [];

        public void NotifyChangeRoadTexture(object value) => Received.Add(value);
    }

    /// <summary>
    /// Takes no parameter: the message still arrives, but without the record, so calls can only be
    /// counted.
    /// </summary>
    private sealed class PlainReceiver : Script
    {
        public int Calls { get; private set; }

        public void NotifyChangeRoadTexture() => Calls++;
    }
}
