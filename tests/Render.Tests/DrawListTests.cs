/*
 * Pins down the order DrawList.Sort gives: opaque items by queue then nearest first, transparent
 * ones by queue, sorting order, then farthest first, with ties left in the order added. Slot
 * serves as each item's identity, so a test adds items, sorts, and reads the slots back through
 * the indexer. Several tests reuse one list across Clear and Sort, because what an earlier sort
 * leaves behind must not leak into a later result.
 */
namespace Tovra.Render.Tests;

public class DrawListTests
{
    [Theory]
    [InlineData(2000)]
    [InlineData(3000)]
    public void Items_that_tie_keep_the_order_they_were_added_in(int queue)
    {
        // Many slots of renderers at one distance and queue: each renderer's sub-meshes must draw in slot order.
        var list = new DrawList();
        // Array.Sort uses insertion sort on 16 or fewer elements, which happens to keep ties in
        // order; 64 items are enough for an unstable sort to show itself.
        for (var i = 0; i < 64; i++)
        {
            list.Add(new DrawItem { Slot = i, Queue = queue, Distance = 5f });
        }
        list.Sort();
        for (var i = 0; i < list.Count; i++)
        {
            Assert.Equal(i, list[i].Slot);
        }
    }

    [Fact]
    public void Opaque_draws_front_to_back_then_transparent_by_sorting_order_then_back_to_front()
    {
        // Traced by slot: queue 1000 gives 5; queue 2000 gives 3, 7, 1 at distances -2, 0, 9;
        // queue 2450 gives 8. Among the transparent items, order -1 gives 4, order 0 gives 2, 0,
        // 9, 10 at distances 7, 1, -0, 0, and order 2 gives 6.
        var list = new DrawList();
        (int Queue, int Order, float Distance)[] items =
        [
            (3000, 0, 1f), (2000, 5, 9f), (3000, 0, 7f), (2000, -5, -2f), (3000, -1, 0.5f),
            (1000, 0, 50f), (3000, 2, 100f), (2000, 0, 0f), (2450, 0, -0f), (3000, 0, -0f), (3000, 0, 0f),
        ];
        for (var i = 0; i < items.Length; i++)
        {
            list.Add(new DrawItem { Slot = i, Queue = items[i].Queue, SortingOrder = items[i].Order, Distance = items[i].Distance });
        }

        list.Sort();

        // Sorting order does not reorder opaque items; -0 and 0 are one distance, so those keep their order.
        int[] expected = [5, 3, 7, 1, 8, 4, 2, 0, 9, 10, 6];
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i].Slot));
    }

    // Wide distances (both signs, far apart) need the full keys; narrow ones (the usual scene) sort packed. Each list
    // is sorted in four frames, as a scene's is: as first added, the same again (the last order still holds), with a
    // few items moved, and with the items added in the reverse order (ties then change places).
    [Theory]
    [InlineData(1, 10, false)]
    [InlineData(2, 300, false)]
    [InlineData(3, 5000, false)]
    [InlineData(4, 10, true)]
    [InlineData(5, 300, true)]
    [InlineData(6, 5000, true)]
    [InlineData(7, 20000, true)]
    public void Sorting_matches_a_stable_sort_by_the_drawing_rules(int seed, int count, bool narrow)
    {
        // The fixed seed makes a failing case repeat exactly, as long as the order of the random
        // calls below is kept.
        var random = new Random(seed);
        var list = new DrawList();
        var added = new List<DrawItem>();
        int[] queues = [1000, 2000, 2450, 2500, 2501, 3000, 4000];
        // Narrow distances run from 1 to 100.975 in steps of 1/40. Wide ones run from -5 to 9.75
        // in quarters, and about one in ten is multiplied by 1000, reaching as far as -5000 or
        // 9750.
        float Distance() => narrow ? 1f + (random.Next(4000) / 40f) : (random.Next(-20, 40) / 4f) * (random.Next(10) == 0 ? 1000f : 1f);
        for (var i = 0; i < count; i++)
        {
            added.Add(new DrawItem
            {
                Slot = i,
                Queue = queues[random.Next(queues.Length)],
                SortingOrder = random.Next(-3, 4),
                // Few distinct distances, so many items tie.
                Distance = Distance(),
            });
        }

        for (var frame = 0; frame < 4; frame++)
        {
            if (frame == 2)
            {
                // One item in a hundred gets a new distance, and at least one does: 10 items give
                // 1, 5000 give 50. The changes stay in place for the reversed frame.
                for (var moved = 0; moved < Math.Max(1, count / 100); moved++)
                {
                    var at = random.Next(count);
                    added[at] = added[at] with { Distance = Distance() };
                }
            }
            if (frame == 3)
            {
                added.Reverse();
            }
            list.Clear();
            foreach (var item in added)
            {
                list.Add(item);
            }

            list.Sort();

            // LINQ's OrderBy and ThenBy are stable, so this chain is an independent reference for
            // ties too. False sorts before true, which puts opaque first; the constant 0 removes
            // sorting order from opaque items, and the negated distance turns transparent ones
            // back to front.
            var expected = added
                .OrderBy(d => d.Transparent)
                .ThenBy(d => d.Queue)
                .ThenBy(d => d.Transparent ? d.SortingOrder : 0)
                .ThenBy(d => d.Transparent ? -d.Distance : d.Distance)
                .Select(d => d.Slot);
            Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i].Slot));
        }
    }

    [Fact]
    public void Items_that_come_to_tie_take_the_order_added_even_though_the_last_order_still_sorts_them()
    {
        var list = new DrawList();
        list.Add(new DrawItem { Slot = 0, Queue = 2000, Distance = 2f });
        list.Add(new DrawItem { Slot = 1, Queue = 2000, Distance = 1f });
        list.Sort();
        Assert.Equal([1, 0], new[] { list[0].Slot, list[1].Slot });

        // The previous result, slot 1 then 0, is still in non-descending order now that both
        // distances are 1. A sort that reused it after checking only the keys would return the
        // ties the wrong way round.
        list.Clear();
        list.Add(new DrawItem { Slot = 0, Queue = 2000, Distance = 1f });
        list.Add(new DrawItem { Slot = 1, Queue = 2000, Distance = 1f });
        list.Sort();

        Assert.Equal([0, 1], new[] { list[0].Slot, list[1].Slot });
    }

    [Fact]
    public void A_cleared_list_is_read_in_the_order_added_until_sorted_again()
    {
        var list = new DrawList();
        list.Add(new DrawItem { Slot = 0, Queue = 2000, Distance = 9f });
        list.Add(new DrawItem { Slot = 1, Queue = 2000, Distance = 1f });
        list.Sort();
        Assert.Equal(1, list[0].Slot);

        // Clear must also drop the sorted order; otherwise index 0 would still lead to the second
        // item added.
        list.Clear();
        list.Add(new DrawItem { Slot = 7, Queue = 2000, Distance = 9f });
        list.Add(new DrawItem { Slot = 8, Queue = 2000, Distance = 1f });
        Assert.Equal([7, 8], new[] { list[0].Slot, list[1].Slot });
        list.Sort();
        Assert.Equal([8, 7], new[] { list[0].Slot, list[1].Slot });
    }

    [Fact]
    public void Items_added_after_a_sort_are_placed_by_the_next_sort()
    {
        var list = new DrawList();
        // Even slots get queue 2000 and odd ones 2001. The first sort covers slots 0 to 2 only;
        // the second must merge in the rest, giving 2, 4, 0 at distances 3, 4, 5 and then 3, 1, 5
        // at 0.5, 1, 2.
        float[] distances = [5f, 1f, 3f, 0.5f, 4f, 2f];
        for (var i = 0; i < 3; i++)
        {
            list.Add(new DrawItem { Slot = i, Queue = 2000 + (i % 2), Distance = distances[i] });
        }
        list.Sort();
        for (var i = 3; i < distances.Length; i++)
        {
            list.Add(new DrawItem { Slot = i, Queue = 2000 + (i % 2), Distance = distances[i] });
        }

        list.Sort();

        Assert.Equal([2, 4, 0, 3, 1, 5], Enumerable.Range(0, list.Count).Select(i => list[i].Slot));
    }
}
