/*
 * Checks the geometry of UI rectangles, from the canvas scale down to the corners of nested,
 * scaled and rotated elements. Tests that depend on the window set its size through the static
 * Canvas.SetScreenSize before building a canvas. Expected screen positions come from working out a
 * rectangle in canvas units and multiplying by the canvas scale, with the origin at the bottom
 * left and y pointing up.
 */
namespace Tovra.Engine.Tests.UI;

[Collection("Engine")]
public sealed class RectTransformTests
{
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Canvas_scales_its_reference_resolution_to_the_window(int width, int height, float match, float expected)
    {
        using var engine = TestEngine.Start();
        Canvas.SetScreenSize(width, height);
        var canvas = UiFixture.Canvas();
        canvas.matchWidthOrHeight = match;

        // At 2560 by 720 the width ratio is 2 and the height ratio 1: match 0 takes the first, 1
        // the second, and 0.5 their geometric mean, the square root of 2.
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // Compared to whole units, because the expected scale is itself rounded to five decimals.
        Assert.Equal(width / expected, canvas.rootRect.width, 0);
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1600, 720)]
    public void A_graphic_on_the_root_canvas_itself_covers_the_whole_window(int width, int height)
    {
        using var engine = TestEngine.Start();
        Canvas.SetScreenSize(width, height);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        // The rectangle sits on the same object as the Canvas, so no parent rectangle supplies its
        // size.
        var backdrop = root.AddComponent<RectTransform>();
        backdrop.Stretch(Vector2.zero, Vector2.zero);
        root.AddComponent<Image>();

        Span<Vector3> corners = stackalloc Vector3[4];
        backdrop.GetScreenCorners(corners);
        // Index 0 is the bottom left corner and index 2 the top right; the small tolerance allows
        // for float rounding in the scale.
        Assert.True((corners[0] - Vector3.zero).magnitude < 0.01f, $"bottom-left at {corners[0]}");
        Assert.True((corners[2] - new Vector3(width, height, 0f)).magnitude < 0.01f, $"top-right at {corners[2]}");
    }

    [Fact]
    public void Corners_follow_anchors_pivot_offsets_and_canvas_scale()
    {
        using var engine = TestEngine.Start();
        Canvas.SetScreenSize(2560, 1440);
        var canvas = UiFixture.Canvas();
        var panel = UiFixture.Add<Image>(canvas, "panel", Vector2.zero, Vector2.zero).rectTransform;
        // Stretched over the right half of the canvas, 10 units in from every edge.
        panel.anchorMin = new Vector2(0.5f, 0f);
        panel.anchorMax = new Vector2(1f, 1f);
        panel.offsetMin = new Vector2(10f, 10f);
        panel.offsetMax = new Vector2(-10f, -10f);
        var badge = UiFixture.Add<Image>(panel, "badge", new Vector2(5f, -5f), new Vector2(40f, 20f)).rectTransform;
        badge.anchorMin = badge.anchorMax = new Vector2(0f, 1f);
        badge.pivot = new Vector2(0f, 1f);

        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetScreenCorners(corners);
        // The scale is 2 and the canvas 1280 by 720 units, so the panel spans x 650 to 1270 and y
        // 10 to 710, doubled on screen.
        Assert.Equal(new Vector3(1300f, 20f, 0f), corners[0]);
        Assert.Equal(new Vector3(2540f, 1420f, 0f), corners[2]);
        // rect is in unscaled units relative to the pivot; with a centred pivot, a 620 by 700
        // panel starts at (-310, -350).
        Assert.Equal(new Rect(-310f, -350f, 620f, 700f), panel.rect);

        badge.GetScreenCorners(corners);
        // The panel's top left is (650, 710), so the badge's is (655, 705); 40 by 20 units down
        // and right from there give x 655 to 695 and y 685 to 705, doubled on screen.
        Assert.Equal(new Vector3(1310f, 1370f, 0f), corners[0]);
        Assert.Equal(new Vector3(1390f, 1410f, 0f), corners[2]);
    }

    [Fact]
    public void Local_position_is_the_anchored_position_and_scale_and_rotation_apply_about_the_pivot()
    {
        using var engine = TestEngine.Start();
        var canvas = UiFixture.Canvas();
        var box = UiFixture.Add<Image>(canvas, "box", new Vector2(100f, 0f), new Vector2(100f, 50f)).rectTransform;
        box.transform.localScale = new Vector3(2f, 2f, 1f);
        box.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);

        Assert.Equal(new Vector3(100f, 0f, 0f), box.transform.localPosition);
        // The pivot is at screen (740, 360). Scaling makes the box 200 by 100 and the quarter turn
        // makes it 100 by 200, so 90 up is inside and 60 to the right is outside; without the turn
        // both answers would flip.
        Assert.True(box.ContainsScreenPoint(new Vector2(740f, 360f + 90f)));
        Assert.False(box.ContainsScreenPoint(new Vector2(740f + 60f, 360f)));
    }
}
