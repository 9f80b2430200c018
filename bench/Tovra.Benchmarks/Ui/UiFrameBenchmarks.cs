/*
 * Times two parts of the UI's frame work without a window. Setup builds a small canvas tree with
 * the Group and Child helpers, fixes the pointer position and steps the engine, so the benchmarks
 * meet a tree that has already been through some frames. LayoutAndPointer then runs the UI update
 * on its own, and DrawOrderWalk gathers the graphics into a list kept between calls.
 */
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Ui;

/// <summary>
/// The UI's per-frame work on a boot-screen sized canvas (a column of 12 labels, a slider, a row of
/// buttons): layout, pointer hit test and the draw-order walk the backend batches from. A steady
/// frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    /// <summary>
    /// Held in a field so that the walk can reuse its storage instead of needing a new list per
    /// call.
    /// </summary>
    private readonly List<Graphic> drawList = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var column = Group<VerticalLayoutGroup>(canvas, new Vector2(-300f, 0f), new Vector2(600f, 650f));
        for (var i = 0; i < 12; i++)
        {
            // Twelve labels 50 high take 600 of the column's 650, before any spacing.
            var label = Child<Text>(column, "line" + i, new Vector2(560f, 50f));
            label.text = "Line " + i;
        }
        var row = Group<HorizontalLayoutGroup>(canvas, new Vector2(300f, -200f), new Vector2(600f, 80f));
        row.spacing = 10f;
        // Four buttons of 120 with three gaps of 10 take 510 of the row's 600.
        for (var i = 0; i < 4; i++)
        {
            var image = Child<Image>(row, "button" + i, new Vector2(120f, 70f));
            image.sceneObject.AddComponent<Button>();
            Child<Text>(image, "caption", new Vector2(100f, 40f)).text = "OK";
        }
        var track = Child<Image>(canvas, "slider", new Vector2(400f, 24f));
        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = Child<Image>(track, "fill", Vector2.zero).rectTransform;
        slider.value = 0.5f;
        // Set before the engine steps and not moved afterwards, so each update tests the same
        // point.
        InputHost.SetMousePosition(900f, 150f);
        EngineLoop.Current.Step(0.016f, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark]
    public void LayoutAndPointer() => UiSystem.Update();

    [Benchmark]
    public int DrawOrderWalk()
    {
        UiSystem.CollectGraphics(drawList);
        return drawList.Count;
    }

    /// <summary>
    /// The RectTransform is fetched only after the layout group is added, and the code relies on it
    /// being there by then. Size and position are set last, once the object has its parent.
    /// </summary>
    private static T Group<T>(Component parent, Vector2 position, Vector2 size)
        where T : LayoutGroup
    {
        var go = new SceneObject(typeof(T).Name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var group = go.AddComponent<T>();
        var rect = go.GetComponent<RectTransform>()!;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return group;
    }

    /// <summary>
    /// Sets a size but no position: the labels and buttons sit under layout groups, while the
    /// captions, slider and fill keep their default position.
    /// </summary>
    private static T Child<T>(Component parent, string name, Vector2 size)
        where T : Graphic
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var graphic = go.AddComponent<T>();
        graphic.rectTransform.sizeDelta = size;
        return graphic;
    }
}
