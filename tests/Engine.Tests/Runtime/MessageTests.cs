/*
 * Checks how a scene object delivers a message by method name to the scripts attached to it. A
 * test starts an engine, builds objects with small recording scripts, sends the message and then
 * reads what the scripts noted down. The scripts keep a list or a counter, so the assertions show
 * who was called, how often and, for the list, in what order.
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

        /// <summary>
        /// Private, yet expected in the results, so delivery has to find non-public methods as
        /// well.
        /// </summary>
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
        // The type of the argument picks the overload: 5 lands in OnHit(int) and "x" in
        // OnHit(string).
        target.SendMessage("OnHit", 5);
        target.SendMessage("OnHit", "x");
        target.SendMessage("Ping");
        // Named takes a parameter but none is sent, so it runs with null and records
        // "object:null".
        target.SendMessage("Named");
        // Ping takes no parameter, so the 42 is dropped and the call still happens; this is the
        // second ping for both scripts.
        target.SendMessage("Ping", 42);
        Assert.Equal(["int:5", "string:x", "ping", "object:null", "ping"], receiver.Got);
        Assert.Equal(2, other.Pings);
    }

    private sealed class Quitter : Script
    {
        public Component? Victim;

        /// <summary>
        /// Runs while the message is still being delivered, so the object's components change under
        /// the sender.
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
        // With true the victim sits before the quitter, with false it is the quitter itself.
        // Either removal can move the last component one slot down, where a plain index loop would
        // step over it.
        quitter.Victim = destroysAnEarlierOne ? earlier : null;
        target.SendMessage("Ping");
        Assert.Equal(1, earlier.Pings);
        Assert.Equal(1, after.Pings);
        // The variables still hold references; a destroyed component compares equal to null.
        Assert.True(destroysAnEarlierOne ? earlier == null : quitter == null);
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
        root.BroadcastMessage("Ping");
        child.SendMessage("Ping");
        Assert.Equal(1, childReceiver.Pings);
    }
}
