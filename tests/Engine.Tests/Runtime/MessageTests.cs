/*
 * Pins down how messages find their receivers: by method name and argument on the components of an
 * object, through SendMessage, BroadcastMessage and the prebuilt MessageRoute. Small scripts
 * record what they were called with, and the tests compare those records. The harder cases change
 * the component list from inside a receiver, while a delivery is still under way. The route is
 * tested against a twin object that gets the same values by SendMessage, so the two ways must
 * agree.
 */
namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class MessageTests
{
    private sealed class Receiver : Script
    {
        public readonly List<string> Got = [];

        public void OnHit(int damage) => Got.Add("int:" + damage);

        public void OnHit(string text) => Got.Add("string:" + text);

        private void Ping() => Got.Add("ping");

        public void Named(object? value) => Got.Add("object:" + (value ?? "null"));
    }

    private sealed class Other : Script
    {
        public int Pings;

        public void Ping() => Pings++;
    }

    [Fact]
    public void Messages_reach_every_component_with_a_matching_method()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject();
        var receiver = target.AddComponent<Receiver>();
        var other = target.AddComponent<Other>();
        target.SendMessage("OnHit", 5);
        target.SendMessage("OnHit", "x");
        target.SendMessage("Ping");
        // Named takes a parameter but the message carries no value, so it is called with null and
        // records "object:null".
        target.SendMessage("Named");
        // Ping takes no parameter, yet a message with a value still reaches it and the 42 is
        // dropped; hence two pings in each component.
        target.SendMessage("Ping", 42);
        Assert.Equal(["int:5", "string:x", "ping", "object:null", "ping"], receiver.Got);
        Assert.Equal(2, other.Pings);
    }

    private sealed class Quitter : Script
    {
        public Component? Victim;

        /// <summary>
        /// Destroys Victim, or this component itself when Victim is null, while SendMessage is
        /// still going through the object's components.
        /// </summary>
        public void Ping() => DestroyImmediate(Victim ?? this);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Components_destroyed_by_a_receiver_do_not_make_the_message_skip_the_next_one(bool destroysAnEarlierOne)
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject();
        var earlier = target.AddComponent<Other>();
        var quitter = target.AddComponent<Quitter>();
        var after = target.AddComponent<Other>();
        // Either choice moves the later components down by one. Counting these three as 0, 1 and
        // 2, the quitter runs at 1 and its removal, or that of index 0, puts the last one at 1; a
        // plain index walk would go on to 2 and miss it.
        quitter.Victim = destroysAnEarlierOne ? earlier : null;
        target.SendMessage("Ping");
        Assert.Equal(1, earlier.Pings);
        Assert.Equal(1, after.Pings);
        // Both locals still hold a reference, so == null is true only because a destroyed
        // component compares equal to null. This proves that the destruction took place.
        Assert.True(destroysAnEarlierOne ? earlier == null : quitter == null);
    }

    private class Hit
    {
        public string Text = "";
    }

    private sealed class CriticalHit : Hit;

    private sealed class HitReceiver : Script
    {
        public readonly List<string> Got = [];

        public Action? OnReceive;

        public void OnHit(Hit hit)
        {
            Got.Add("hit:" + hit.Text);
            OnReceive?.Invoke();
        }

        public void OnHit(CriticalHit hit) => Got.Add("critical:" + hit.Text);
    }

    private sealed class AnyReceiver : Script
    {
        public readonly List<string> Got = [];

        public void OnHit(object value) => Got.Add("object:" + ((Hit)value).Text);
    }

    private sealed class PlainReceiver : Script
    {
        public int Calls;

        private void OnHit() => Calls++;
    }

    [Fact]
    public void A_route_delivers_as_a_message_does_and_follows_the_objects_components()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject();
        var typed = target.AddComponent<HitReceiver>();
        var any = target.AddComponent<AnyReceiver>();
        var plain = target.AddComponent<PlainReceiver>();
        var route = new MessageRoute<Hit>(new MessageChannel("OnHit"), target);

        var twin = new SceneObject();
        var twinTyped = twin.AddComponent<HitReceiver>();
        var twinAny = twin.AddComponent<AnyReceiver>();
        var twinPlain = twin.AddComponent<PlainReceiver>();

        // A value of a derived type too takes the method a message would take.
        foreach (var hit in new[] { new Hit { Text = "a" }, new CriticalHit { Text = "b" } })
        {
            Assert.True(route.Send(hit));
            twin.SendMessage("OnHit", hit);
        }
        // The twin's record is the expected value. Which overload a CriticalHit lands in is not
        // fixed here, only that the route and the message choose the same one.
        Assert.Equal(twinTyped.Got, typed.Got);
        Assert.Equal(twinAny.Got, any.Got);
        Assert.Equal(["object:a", "object:b"], any.Got);
        Assert.Equal(2, twinPlain.Calls);
        Assert.Equal(2, plain.Calls);

        // A component added by a receiver hears from the next send on; one it destroys hears nothing more.
        HitReceiver? added = null;
        // Runs inside typed's OnHit, in the middle of the third send and before plain, which was
        // added later, has had its turn. That is why plain stays at 2 calls.
        typed.OnReceive = () =>
        {
            added ??= target.AddComponent<HitReceiver>();
            EngineObject.DestroyImmediate(plain);
        };
        route.Send(new Hit { Text = "c" });
        typed.OnReceive = null;
        route.Send(new Hit { Text = "d" });
        Assert.Equal(["hit:d"], added!.Got);
        Assert.Equal(4, typed.Got.Count);
        Assert.Equal(2, plain.Calls);
        Assert.Equal(["object:a", "object:b", "object:c", "object:d"], any.Got);

        target.SetActive(false);
        Assert.False(route.Send(new Hit()));
        target.SetActive(true);
        EngineObject.DestroyImmediate(any);
        EngineObject.DestroyImmediate(typed);
        EngineObject.DestroyImmediate(added);
        // The target is active again, so false now comes from having no receiver left: plain was
        // destroyed during the third send and the other three just above.
        Assert.False(route.Send(new Hit()));
    }

    [Fact]
    public void A_message_without_receiver_is_an_error_only_when_one_is_required()
    {
        using var engine = TestEngine.Start();
        var target = new SceneObject();
        target.SendMessage("Nothing");
        Assert.Empty(engine.LogSink.Entries);
        target.SendMessage("Nothing", null, SendMessageOptions.RequireReceiver);
        Assert.True(engine.LogSink.Contains("SendMessage Nothing has no receiver!", LogType.Error));
    }

    [Fact]
    public void Inactive_objects_get_no_messages_and_broadcasts_reach_children()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.transform.SetParent(root.transform);
        var childReceiver = child.AddComponent<Other>();
        root.BroadcastMessage("Ping");
        Assert.Equal(1, childReceiver.Pings);
        child.SetActive(false);
        // The broadcast starts at an active root but passes over the inactive child, and a message
        // sent straight to that child is dropped as well, so the count stays at 1.
        root.BroadcastMessage("Ping");
        child.SendMessage("Ping");
        Assert.Equal(1, childReceiver.Pings);
    }
}
