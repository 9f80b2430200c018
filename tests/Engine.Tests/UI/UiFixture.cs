using Tovra.Engine.Hosting;

namespace Tovra.Engine.Tests.UI;

/// <summary>Builds small canvases and drives the mouse through the engine's input.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(int sortingOrder = 0)
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child with a graphic of the given size, centred at <paramref name="position"/> relative to the parent's centre.</summary>
    public static T Add<T>(Component parent, string name, Vector2 position, Vector2 size)
        where T : Graphic
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var graphic = go.AddComponent<T>();
        graphic.rectTransform.sizeDelta = size;
        graphic.rectTransform.anchoredPosition = position;
        return graphic;
    }

    /// <summary>One frame with the mouse at (x, y) and button 0 held or not.</summary>
    public static void Mouse(TestEngine engine, float x, float y, bool down)
    {
        InputHost.BeginFrame();
        InputHost.SetMousePosition(x, y);
        InputHost.SetMouseButton(0, down);
        engine.Step(1f / 60f);
    }

    public static void Click(TestEngine engine, float x, float y)
    {
        Mouse(engine, x, y, down: true);
        Mouse(engine, x, y, down: false);
    }
}
