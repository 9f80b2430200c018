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
}
