/*
 * Checks both ways of using the shelf packer: placing a whole list at once in an area that grows,
 * and adding rectangles one by one to a fixed page. Both hand their results to AssertApart.
 */
namespace Tovra.Engine.Tests.Rendering;

/// <summary>The shelf packer behind texture atlases and glyph pages.</summary>
public sealed class ShelfPackerTests
{
    [Fact]
    public void Packing_all_at_once_grows_until_every_rectangle_has_its_own_place()
    {
        // 40 rectangles of 150 × 180 do not fit the square that their summed area suggests.
        var sizes = Enumerable.Repeat((150, 180), 40).Append((0, 0)).ToArray();
        var places = new (int X, int Y)[sizes.Length];

        var (width, height) = ShelfPacker.Pack(sizes, 2, 64, 32, 4096, places);

        Assert.True(width > 0 && height > 0);
        // The empty rectangle is left out because it lands at (0, 0), where the gap rule would
        // fail against a neighbour at the origin.
        AssertApart(sizes[..^1], places, width, height, gap: 2);
        Assert.Equal(default, places[^1]);
        // A size of (0, 0) reports failure: 80 squares of side 1000 cannot fit, as 4096 by 4096
        // holds 16.
        Assert.Equal((0, 0), ShelfPacker.Pack(Enumerable.Repeat((1000, 1000), 80).ToArray(), 0, 64, 64, 4096, new (int, int)[80]));
    }

    [Fact]
    public void Rectangles_added_one_by_one_never_overlap_and_one_too_wide_is_refused()
    {
        var packer = new ShelfPacker(64, 64, gap: 1);
        var sizes = new List<(int, int)>();
        var places = new List<(int, int)>();
        // The fixed seed repeats the same sizes, from 1 to 19, on each run.
        var rng = new Random(7);
        while (true)
        {
            var size = (rng.Next(1, 20), rng.Next(1, 20));
            if (!packer.TryPlace(size.Item1, size.Item2, out var x, out var y))
            {
                break;
            }
            sizes.Add(size);
            places.Add((x, y));
        }

        // Guards against a packer that refuses at once, which would leave the next check nothing
        // to test.
        Assert.True(sizes.Count > 5);
        AssertApart([.. sizes], [.. places], 64, 64, gap: 1);
        Assert.False(packer.TryPlace(65, 1, out _, out _));
    }

    private static void AssertApart((int W, int H)[] sizes, (int X, int Y)[] places, int width, int height, int gap)
    {
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.InRange(places[i].X, 0, width - sizes[i].W);
            Assert.InRange(places[i].Y, 0, height - sizes[i].H);
            for (var j = 0; j < i; j++)
            {
                // Two rectangles are apart if the gap lies between them on at least one axis. With
                // gap 2, a neighbour to the right of a 150 wide rectangle at x 0 starts at 152 or
                // later.
                var apart = places[i].X >= places[j].X + sizes[j].W + gap || places[j].X >= places[i].X + sizes[i].W + gap
                    || places[i].Y >= places[j].Y + sizes[j].H + gap || places[j].Y >= places[i].Y + sizes[i].H + gap;
                Assert.True(apart, $"rectangles {j} and {i} overlap");
            }
        }
    }
}
