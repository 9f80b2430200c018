/*
 * Checks how a vertical layout group sizes and places its children. Each test starts an engine,
 * has Column build a 200 by 400 group of children 50 wide, changes the group's settings and then
 * triggers a layout pass. Top and Left turn the resulting anchored positions back into edge
 * distances, so the expected numbers can be read as distances from the group's top left corner.
 */
namespace Tovra.Engine.Tests.UI;

[Collection("Engine")]
public sealed class LayoutGroupTests
{
    /// <summary>
    /// The children keep the order of the heights, so children[i] has heights[i] until a layout
    /// pass resizes it.
    /// </summary>
    private static (LayoutGroup Group, RectTransform[] Children) Column(params float[] heights)
    {
        var canvas = UiFixture.Canvas();
        var go = new SceneObject("column");
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        var group = go.AddComponent<VerticalLayoutGroup>();
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200f, 400f);
        var children = heights.Select((h, i) => UiFixture.Add<Image>(group, "item" + i, Vector2.zero, new Vector2(50f, h)).rectTransform).ToArray();
        return (group, children);
    }

    /// <summary>Top edge of a child, measured down from the group's top edge.</summary>
    private static float Top(RectTransform child) => -(child.anchoredPosition.y + (child.rect.height * (1f - child.pivot.y)));

    /// <summary>
    /// Subtracts the part of the width left of the pivot: width 50, pivot 0.5 and x 30 give 5.
    /// </summary>
    private static float Left(RectTransform child) => child.anchoredPosition.x - (child.rect.width * child.pivot.x);

    [Fact]
    public void Column_stacks_children_under_padding_with_spacing()
    {
        using var engine = TestEngine.Start();
        var (group, children) = Column(30f, 60f, 10f);
        group.padding = new RectOffset(5, 0, 7, 0);
        group.spacing = 4f;

        group.SetLayoutImmediate();

        // Each top is the previous top plus height and spacing: 7, 7 + 30 + 4 = 41, 41 + 60 + 4 =
        // 105.
        Assert.Equal([7f, 41f, 105f], children.Select(Top));
        Assert.All(children, c => Assert.Equal(5f, Left(c), 3));
    }

    [Theory]
    [InlineData(TextAnchor.LowerRight, 300f, 150f)]
    [InlineData(TextAnchor.MiddleCenter, 150f, 75f)]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    public void Alignment_places_the_block_inside_the_group(TextAnchor alignment, float firstTop, float left)
    {
        using var engine = TestEngine.Start();
        var (group, children) = Column(50f, 50f);
        group.childAlignment = alignment;

        group.SetLayoutImmediate();

        // The block is 100 high in 400, so LowerRight leaves 300 above it and 200 - 50 = 150 to
        // its left; MiddleCenter halves both.
        Assert.Equal(firstTop, Top(children[0]), 3);
        Assert.Equal(left, Left(children[0]), 3);
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_space_and_inactive_ones_are_skipped()
    {
        using var engine = TestEngine.Start();
        var (group, children) = Column(30f, 60f, 10f);
        group.childControlHeight = group.childForceExpandHeight = true;
        group.childControlWidth = group.childForceExpandWidth = true;
        group.spacing = 10f;
        children[1].sceneObject.SetActive(false);

        group.SetLayoutImmediate();

        // Only two children remain active, so one gap of 10 is taken off and each gets (400 - 10)
        // / 2 = 195; the third then starts at 195 + 10 = 205.
        Assert.Equal(new Vector2(200f, 195f), children[0].rect.size);
        Assert.Equal(205f, Top(children[2]), 3);
    }

    [Fact]
    public void Canvas_lays_out_every_frame_and_the_rebuilder_does_it_at_once()
    {
        using var engine = TestEngine.Start();
        var (group, children) = Column(30f, 30f);
        engine.Step(0f);
        Assert.Equal(30f, Top(children[1]), 3);

        // No frame is stepped after this change, so the new top of 80 can only come from the
        // forced rebuild.
        children[0].sizeDelta = new Vector2(50f, 80f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.GetComponent<RectTransform>()!);
        Assert.Equal(80f, Top(children[1]), 3);
    }
}
