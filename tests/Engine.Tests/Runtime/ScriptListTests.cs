/*
 * Tests the list that holds scripts for the engine loop, first directly and then through whole
 * frames with thousands of objects. A walk is opened with BeginWalk, reads slots by index and is
 * closed with EndWalk; changes made in between must not disturb the slots being read and settle
 * when the walk closes. The direct tests use scripts without callbacks, and the frame tests read
 * the order of updates and destructions from a shared static list.
 */
namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class ScriptListTests
{
    // A script without callbacks: the loop keeps it in none of its own lists, so every slot is free for the test.
    private sealed class Plain : Script;

    private sealed class Ordered : Script
    {
        /// <summary>
        /// Shared by all instances and kept between frames, so a test clears it before the frame it
        /// wants to look at. A positive number is an update, a negative one a destruction.
        /// </summary>
        public static readonly List<int> Updated = [];
        public int Number;

        protected override void Update() => Updated.Add(Number);

        protected override void OnDestroy() => Updated.Add(-Number);
    }

    private static Plain[] MakeScripts(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new SceneObject("p" + i).AddComponent<Plain>())];

    /// <summary>
    /// Reads the list as the loop's contract demands: the count is taken once when the walk opens,
    /// an empty slot is skipped, and EndWalk comes last so that pending changes are applied.
    /// </summary>
    private static List<Script> Walk(ScriptList list)
    {
        var seen = new List<Script>();
        var count = list.BeginWalk();
        for (var i = 0; i < count; i++)
        {
            if (list[i] is { } script)
            {
                seen.Add(script);
            }
        }
        list.EndWalk();
        return seen;
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9 })]
    [InlineData(new[] { 0, 2, 4, 6, 8 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Removing_outside_a_walk_keeps_the_others_in_order_and_a_removed_script_can_come_back(int[] removed)
    {
        using var engine = TestEngine.Start();
        var scripts = MakeScripts(10);
        var list = new ScriptList(1);
        foreach (var script in scripts)
        {
            list.Add(script);
        }

        foreach (var index in removed)
        {
            list.Remove(scripts[index]);
            // The second removal finds nothing and must not take out a neighbour.
            list.Remove(scripts[index]);
        }

        // Removing 0, 2, 4, 6 and 8 leaves 1, 3, 5, 7 and 9, in that order.
        var kept = scripts.Where((_, i) => !removed.Contains(i)).ToList<Script>();
        Assert.Equal(kept.Count, list.Count);
        Assert.Equal(kept, Walk(list));
        list.Add(scripts[removed[0]]);
        // Adding a script that is already in the list must not give it a second slot. The one that
        // came back stands at the end, not in its old place.
        list.Add(scripts[removed[0]]);
        Assert.Equal([.. kept, scripts[removed[0]]], Walk(list));
    }

    [Fact]
    public void Changes_during_a_walk_take_effect_after_it_and_additions_removed_again_never_join()
    {
        using var engine = TestEngine.Start();
        var scripts = MakeScripts(6);
        var list = new ScriptList(1);
        for (var i = 0; i < 4; i++)
        {
            list.Add(scripts[i]);
        }

        // Four slots are fixed for this walk. Scripts 0 and 3 leave, 4 and 5 join and 4 leaves
        // again, so Count is already 4 - 2 + 1 = 3 while the walk still spans four slots.
        var count = list.BeginWalk();
        list.Remove(scripts[0]);
        list.Remove(scripts[3]);
        list.Add(scripts[4]);
        list.Add(scripts[5]);
        list.Remove(scripts[4]);
        Assert.Equal(4, count);
        // A removed script's slot turns null at once, and the others keep their index until the
        // walk ends.
        Assert.Null(list[0]);
        Assert.Same(scripts[1], list[1]);
        Assert.Equal(3, list.Count);
        list.EndWalk();

        Assert.Equal([scripts[1], scripts[2], scripts[5]], Walk(list));
        // Script 4 was added and removed within one walk; no leftover mark may stop it from
        // joining now.
        list.Add(scripts[4]);
        Assert.Equal([scripts[1], scripts[2], scripts[5], scripts[4]], Walk(list));
    }

    [Fact]
    public void Clearing_forgets_every_script_so_each_can_be_added_again()
    {
        using var engine = TestEngine.Start();
        var scripts = MakeScripts(3);
        var list = new ScriptList(1);
        list.Add(scripts[0]);
        list.BeginWalk();
        list.Add(scripts[1]);
        // Clears with one script in the list and another waiting to join. Both must be forgotten,
        // or EndWalk would bring the waiting one back.
        list.Clear();
        list.EndWalk();
        Assert.Equal(0, list.Count);

        list.Add(scripts[1]);
        list.Add(scripts[0]);
        Assert.Equal([scripts[1], scripts[0]], Walk(list));
    }

    [Fact]
    public void Thousands_destroyed_in_one_frame_all_go_and_the_rest_keep_their_order()
    {
        using var engine = TestEngine.Start();
        const int Count = 3000;
        var scripts = new Ordered[Count];
        for (var i = 0; i < Count; i++)
        {
            scripts[i] = new SceneObject("o" + i).AddComponent<Ordered>();
            // Starts at 1 because zero has no negative and could not mark a destruction.
            scripts[i].Number = i + 1;
        }
        // One frame with every script alive; its records are thrown away so that only the next
        // frame counts.
        engine.Step(0.01f);
        Ordered.Updated.Clear();

        // Every script but each third goes at the end of this frame.
        for (var i = 0; i < Count; i++)
        {
            if (i % 3 != 0)
            {
                EngineObject.Destroy(scripts[i].sceneObject);
            }
        }
        engine.Step(0.01f);
        var destroyedInOrder = Enumerable.Range(0, Count).Where(i => i % 3 != 0).Select(i => -(i + 1));
        // This frame holds updates as well, so only negative numbers are compared: indexes 1, 2, 4
        // and 5 give -2, -3, -5 and -6.
        Assert.Equal(destroyedInOrder, Ordered.Updated.Where(n => n < 0));
        Ordered.Updated.Clear();

        engine.Step(0.01f);
        // The survivors are indexes 0, 3, 6 and so on, which update as 1, 4, 7 in their old order.
        Assert.Equal(Enumerable.Range(0, Count).Where(i => i % 3 == 0).Select(i => i + 1), Ordered.Updated);
        Assert.Equal(Count / 3, EngineLoop.Current.ScriptCount);
    }

    [Fact]
    public void Delayed_destructions_that_fall_due_together_all_run_and_the_later_ones_wait()
    {
        using var engine = TestEngine.Start();
        var soon = Enumerable.Range(0, 500).Select(i => new SceneObject("soon" + i)).ToArray();
        var late = Enumerable.Range(0, 500).Select(i => new SceneObject("late" + i)).ToArray();
        // Short and long delays are queued alternately, so the due ones do not lie side by side in
        // order of request.
        for (var i = 0; i < soon.Length; i++)
        {
            EngineObject.Destroy(soon[i], 0.1f);
            EngineObject.Destroy(late[i], 0.5f);
        }

        // The clock stands at 0.2, past 0.1 but short of 0.5; the next step brings it to 0.6.
        engine.Step(0.2f);
        Assert.All(soon, o => Assert.False(o));
        Assert.All(late, o => Assert.True(o));

        engine.Step(0.4f);
        Assert.All(late, o => Assert.False(o));
    }
}
