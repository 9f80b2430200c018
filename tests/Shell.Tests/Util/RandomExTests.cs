/*
 * Tests the random helpers: ranges, weighted picks, shuffles, draws without repetition, enum
 * values and list elements. The distribution tests seed EngineRandom, count many draws into an
 * array of slots and hand the counts to ChiSquare, so a run is meant to repeat with the same
 * numbers. The other tests pin edge cases with exact results. Generator state and
 * RandomEx.randomOffset are static, so a test seeds after starting its engine and before its first
 * draw.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

[Collection("Engine")]
public class RandomExTests
{
    /// <summary>
    /// Large enough to fill the slots well: 2000 expected in each of six, 1200 in each of ten, and
    /// 1200 for the smallest weight, 1 of 10.
    /// </summary>
    private const int Draws = 12000;

    [Fact]
    public void Integer_draws_cover_their_range_uniformly()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(11);
        var counts = new int[6];

        for (var i = 0; i < Draws; i++)
        {
            // The upper bound is exclusive: 10 to 15 map to slots 0 to 5, and a drawn 16 would run
            // past the array and fail the test.
            counts[RandomEx.ForLoopNext(10, 16) - 10]++;
        }

        ChiSquare.AssertUniform(counts);
    }

    [Fact]
    public void Fractional_draws_are_uniform_in_the_unit_interval()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(12);
        var counts = new int[10];

        for (var i = 0; i < Draws; i++)
        {
            var value = RandomEx.ForLoopNextDouble();
            // InRange includes both ends, so the limit sits just under 1. A value of exactly 1
            // would give slot 10, which does not exist.
            Assert.InRange(value, 0.0, 0.9999999999);
            counts[(int)(value * 10)]++;
        }

        ChiSquare.AssertUniform(counts);
    }

    [Fact]
    public void Degenerate_ranges_and_errors()
    {
        using var engine = TestEngine.Start();

        // Equal bounds give that bound back instead of an error, a range of one value gives that
        // value, and the one-argument form counts from 0 with an exclusive maximum. Only reversed
        // bounds throw.
        Assert.Equal(5, RandomEx.ForLoopNext(5, 5));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, RandomEx.ForLoopNext(0, 1)));
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, RandomEx.ForLoopNext(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => RandomEx.ForLoopNext(3, 2));
    }

    [Fact]
    public void The_seed_counter_wraps_to_zero()
    {
        using var engine = TestEngine.Start();
        // Puts the static counter at its last value, so that the single draw below must take it to
        // 0 and not to a negative number.
        RandomEx.randomOffset = int.MaxValue;

        RandomEx.ForLoopNext(10);

        Assert.Equal(0, RandomEx.randomOffset);
    }

    [Fact]
    public void Weighted_picks_follow_the_weights()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(13);
        float[] weights = [1, 2, 3, 4];
        var counts = new int[4];

        for (var i = 0; i < Draws; i++)
        {
            counts[RandomEx.Random_Weight(weights)]++;
        }

        // The weights add up to 10, so index i is expected in (i + 1) / 10 of the draws.
        ChiSquare.AssertFits(counts, [0.1, 0.2, 0.3, 0.4]);
    }

    [Fact]
    public void Zero_weights_are_never_picked_and_a_single_weight_needs_no_draw()
    {
        using var engine = TestEngine.Start();

        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(2, RandomEx.Random_Weight([0f, 0f, 1f])));

        // Notes the value that follows seed 5, then seeds again. If the single-weight pick used
        // the generator, the next value would no longer match.
        EngineRandom.InitState(5);
        var expectedNext = EngineRandom.value;
        EngineRandom.InitState(5);
        Assert.Equal(0, RandomEx.Random_Weight([3f]));
        Assert.Equal(expectedNext, EngineRandom.value);
    }

    [Fact]
    public void Weighted_objects_that_do_not_fit_are_logged_and_give_null()
    {
        using var engine = TestEngine.Start();

        // Two objects against three weights is the length error; the empty pair further down has
        // equal lengths and so reaches the other message.
        Assert.Null(RandomEx.Random_Weight(["a", "b"], [1f, 1f, 1f]));
        Assert.True(engine.LogSink.Contains("随机取样数组长度不一样，请检查传入的参数", LogType.Error));
        Assert.Null(RandomEx.Random_Weight(Array.Empty<object>(), []));
        Assert.True(engine.LogSink.Contains("随机取样数量不足，请检查传入的参数", LogType.Error));
        Assert.Equal("b", RandomEx.Random_Weight(["a", "b"], [0f, 1f]));
    }

    [Fact]
    public void Shuffle_keeps_the_elements_and_moves_each_everywhere()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(14);
        var firstPlace = new int[4];

        for (var i = 0; i < 4000; i++)
        {
            var list = new List<int> { 0, 1, 2, 3 };
            RandomEx.Shuffle(list);
            // Sorting the result shows that nothing was lost or doubled by the in-place shuffle,
            // whatever the order.
            Assert.Equal([0, 1, 2, 3], list.Order());
            // Counts which element lands first; each is expected about 1000 times in 4000 rounds.
            firstPlace[list[0]]++;
        }
        var single = new List<int> { 9 };
        RandomEx.Shuffle(single);

        ChiSquare.AssertUniform(firstPlace);
        Assert.Equal([9], single);
    }

    [Fact]
    public void Draws_without_repetition()
    {
        using var engine = TestEngine.Start();
        var source = new List<string> { "a", "b", "c" };

        // Asking for 5 out of 3 is no error: the result stops at the whole source. The source list
        // itself must stay as it was, which is checked below.
        var all = RandomEx.GetBuChongFuRandomList(source, 5);
        var two = RandomEx.GetBuChongFuRandomList(source, 2);

        Assert.Equal(["a", "b", "c"], all.Order());
        Assert.Equal(2, two.Distinct().Count());
        Assert.Empty(RandomEx.GetBuChongFuRandomList(source, 0));
        Assert.Equal(["a", "b", "c"], source);
        Assert.Throws<ArgumentNullException>(() => RandomEx.GetBuChongFuRandomList<string>(null!, 1));
    }

    [Fact]
    public void Random_enum_values_are_declared_and_all_come_up()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(15);
        var counts = new int[3];

        for (var i = 0; i < 3000; i++)
        {
            // Turns the value into its position among the declared ones, since -5, 3 and 40 cannot
            // index the counters. An undeclared value would give -1 and fail on the array access.
            counts[Array.IndexOf(EnumGetter<Sparse>.GetAllEnums(), EnumGetter<Sparse>.GetRandomEnum())]++;
        }

        ChiSquare.AssertUniform(counts);
    }

    [Fact]
    public void Random_elements_are_uniform_and_exclusions_hold()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(16);
        int[] source = [0, 1, 2, 3, 4];
        var counts = new int[5];

        for (var i = 0; i < 5000; i++)
        {
            counts[source.GetRandomElement()]++;
            // The argument lists values to leave out, not positions: without 1 and 2 only 3
            // remains, so the result is certain on each draw.
            Assert.Equal(3, new[] { 1, 2, 3 }.GetRandomElementEx([1, 2]));
        }

        ChiSquare.AssertUniform(counts);
        Assert.Contains(source.GetRandomElementEx([]), source);
    }

    [Fact]
    public void Random_sort_puts_every_element_in_every_place()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(17);
        var source = new List<char> { 'a', 'b', 'c' };
        var lastPlace = new int[3];

        for (var i = 0; i < 3000; i++)
        {
            var sorted = source.RandomSort();
            Assert.Equal(source, sorted.Order());
            // Counts the element in the last place: 'a' goes to slot 0, 'c' to slot 2.
            lastPlace[sorted[2] - 'a']++;
        }

        ChiSquare.AssertUniform(lastPlace);
        Assert.Equal(['a', 'b', 'c'], source);
        Assert.Equal([7], new List<int> { 7 }.RandomSort());
    }

    [Fact]
    public void Non_repeating_number_avoids_listed_numbers()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(18);
        var used = new List<int> { 1, 2 };
        var seen = new HashSet<int>();

        for (var i = 0; i < 400; i++)
        {
            // The maximum comes before the minimum and both can be drawn: from 1 to 4 without 1
            // and 2 leaves 3 and 4. The result is not added to the list, as the last assertion
            // shows.
            seen.Add(MathTool.GetBuChongFuNumber(used, 4, 1));
        }

        Assert.Equal([3, 4], seen.Order());
        Assert.Equal([1, 2], used);
    }

    [Fact]
    public void Non_repeating_number_takes_the_first_draw_when_the_list_is_nearly_full()
    {
        using var engine = TestEngine.Start();
        EngineRandom.InitState(19);
        // The plain draws from 1 to 3 that this seed gives, as the engine's upper bound is
        // exclusive here.
        var expected = Enumerable.Range(0, 30).Select(_ => EngineRandom.Range(1, 4)).ToList();

        EngineRandom.InitState(19);
        // Two of the three numbers are taken, and here the list is not respected: with the same
        // seed, each call must return the plain draw even when it is listed, so a 1 turns up.
        var drawn = Enumerable.Range(0, 30).Select(_ => MathTool.GetBuChongFuNumber([1, 2], 3, 1)).ToList();

        Assert.Equal(expected, drawn);
        Assert.Contains(1, drawn);
    }

    /// <summary>
    /// The gaps and the negative value make sure that mistaking a position for a value is noticed.
    /// </summary>
    private enum Sparse
    {
        Low = -5,
        Mid = 3,
        High = 40,
    }
}
