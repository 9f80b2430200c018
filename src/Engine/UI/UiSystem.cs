namespace Tovra.Engine;

/// <summary>
/// The UI's per-frame service: lays out every canvas, then turns the mouse into pointer events on the
/// topmost graphic under it. Draw order is canvas sorting order, then hierarchy order, later on top.
/// </summary>
internal static class UiSystem
{
    private static readonly List<Canvas> Canvases = [];
    private static readonly List<Canvas> SortedCanvases = [];
    private static readonly List<Graphic> DrawList = [];
    private static readonly UiPointer Pointer = new();
    private static EngineLoop? attachedLoop;

    // The pointer as the engine UI holds it, worked out once per frame (and again only if the pointer moves).
    private static int pointerFrame = -1;
    private static Vector2 pointerPosition;
    private static bool pointerOverTarget;
    private static bool pressBeganOverTarget;

    /// <summary>Pixels the held pointer must move before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>
    /// Fills <paramref name="graphics"/> with every drawable graphic in draw order. The list is the caller's
    /// and is reused, so a steady frame allocates nothing.
    /// </summary>
    public static void CollectGraphics(List<Graphic> graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        graphics.Clear();
        SortCanvases();
        foreach (var canvas in SortedCanvases)
        {
            Collect(canvas.transform, graphics);
        }
    }

    /// <summary>The topmost hit-testable graphic under <paramref name="screenPoint"/>, or none.</summary>
    public static Graphic? Raycast(Vector2 screenPoint)
    {
        CollectGraphics(DrawList);
        for (var i = DrawList.Count - 1; i >= 0; i--)
        {
            var graphic = DrawList[i];
            if (graphic.raycastTarget && graphic.rectTransform.ContainsScreenPoint(screenPoint))
            {
                return graphic;
            }
        }
        return null;
    }

    /// <summary>See <see cref="UiInput.hasPointer"/>.</summary>
    public static bool HasPointer()
    {
        var position = new Vector2(Input.mouseX, Input.mouseY);
        var frame = Time.frameCount;
        if (frame != pointerFrame)
        {
            pointerFrame = frame;
            pointerPosition = position;
            pointerOverTarget = Raycast(position) is not null;
            if (Input.GetMouseButtonDown(0))
            {
                pressBeganOverTarget = pointerOverTarget;
            }
            else if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))
            {
                pressBeganOverTarget = false;
            }
        }
        else if (position != pointerPosition)
        {
            pointerPosition = position;
            pointerOverTarget = Raycast(position) is not null;
        }
        return pointerOverTarget || pressBeganOverTarget;
    }

    /// <summary>Lays out every canvas and handles the pointer; the loop calls it once per frame.</summary>
    public static void Update()
    {
        SortCanvases();
        foreach (var canvas in SortedCanvases)
        {
            if (canvas.isActiveAndEnabled)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.sceneObject.GetComponent<RectTransform>() ?? canvas.sceneObject.AddComponent<RectTransform>());
            }
        }
        // Keeps the press record of HasPointer up to date even in a frame nobody asks.
        HasPointer();
        Pointer.Update();
    }

    internal static void Register(Canvas canvas)
    {
        Canvases.Add(canvas);
        EnsureAttached();
    }

    internal static void Unregister(Canvas canvas) => Canvases.Remove(canvas);

    internal static void ResetState()
    {
        Canvases.Clear();
        SortedCanvases.Clear();
        DrawList.Clear();
        Pointer.Reset();
        attachedLoop = null;
        pointerFrame = -1;
        pointerOverTarget = false;
        pressBeganOverTarget = false;
        Canvas.ResetScreen();
    }

    internal static void EnsureAttached()
    {
        var loop = EngineLoop.Current;
        if (!ReferenceEquals(loop, attachedLoop))
        {
            attachedLoop = loop;
            loop.AddUpdater(Updater.Instance);
        }
    }

    private static void SortCanvases()
    {
        SortedCanvases.Clear();
        foreach (var canvas in Canvases)
        {
            if (!canvas.isActiveAndEnabled || !canvas.isRootCanvas)
            {
                continue;
            }
            // Insertion keeps equal sorting orders in creation order.
            var at = SortedCanvases.Count;
            while (at > 0 && SortedCanvases[at - 1].sortingOrder > canvas.sortingOrder)
            {
                at--;
            }
            SortedCanvases.Insert(at, canvas);
        }
    }

    private static void Collect(Transform t, List<Graphic> graphics)
    {
        var obj = t.sceneObject;
        if (!obj.activeInHierarchy)
        {
            return;
        }
        foreach (var component in obj.components)
        {
            if (component is Graphic graphic && graphic.enabled && !graphic.isDestroyed)
            {
                graphics.Add(graphic);
            }
        }
        for (var i = 0; i < t.childCount; i++)
        {
            Collect(t.GetChild(i), graphics);
        }
    }

    private sealed class Updater : IFrameUpdater
    {
        public static readonly Updater Instance = new();

        public void FrameUpdate() => Update();
    }
}
