using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>
/// Collects the widgets below it into draw batches by material, texture and shader in depth order, with
/// its own alpha and an optional rectangular soft clip. Once per frame, after the scripts' late update,
/// every panel refills only the widgets that changed and joins only the batches that hold them: a frame
/// in which nothing changed fills and joins nothing.
/// </summary>
public sealed class UIPanel : Script
{
    private static readonly List<UIPanel> Panels = [];
    private static readonly List<UIPanel> Sorted = [];
    private static readonly List<UIWidget> Orphans = [];
    private static readonly Action FrameEndedHandler = UpdateAll;
    private static EngineLoop? attachedLoop;
    private static bool panelOrderDirty = true;

    /// <summary>Widget fills since start-up (or the last reset); the benchmark reads it.</summary>
    internal static int fillCount;

    /// <summary>Batch joins since start-up (or the last reset).</summary>
    internal static int batchFillCount;

    [Serialized]
    private float mAlpha = 1f;

    [Serialized]
    private int mDepth;

    public UIClipping clipping = UIClipping.None;

    /// <summary>Clip rectangle in the panel's space: centre x, centre y, width, height.</summary>
    [Serialized]
    private Vector4 mClipRange = new(0f, 0f, 300f, 200f);

    [Serialized]
    private Vector2 mClipOffset;

    /// <summary>Width of the soft edge of the clip, in panel units.</summary>
    public Vector2 clipSoftness = new(4f, 4f);

    private readonly List<UIWidget> widgets = [];
    private readonly List<UIDrawCall> drawCalls = [];
    private readonly List<(UIWidget Widget, bool Add)> pending = [];
    private bool updating;
    private int drawCallCount;
    private bool rebuild = true;
    private bool sortDirty = true;
    private UIPanel? parentPanel;
    private float finalAlphaValue = 1f;
    private int alphaFrame = -1;

    static UIPanel() => EngineState.OnReset(ResetState);

    /// <summary>Every enabled panel in draw order (depth, then enabling order).</summary>
    public static IReadOnlyList<UIPanel> list
    {
        get
        {
            SortPanels();
            return Sorted;
        }
    }

    public float alpha
    {
        get => mAlpha;
        set => mAlpha = Mathf.Clamp01(value);
    }

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth != value)
            {
                mDepth = value;
                panelOrderDirty = true;
            }
        }
    }

    public Vector4 baseClipRegion
    {
        get => mClipRange;
        set => mClipRange = value;
    }

    /// <summary>Moves the clip window inside the panel; the scroll view shifts it opposite to the panel's own motion.</summary>
    public Vector2 clipOffset
    {
        get => mClipOffset;
        set => mClipOffset = value;
    }

    /// <summary>The clip window in the panel's space: centre x, centre y, width, height.</summary>
    public Vector4 finalClipRegion => new(mClipRange.x + mClipOffset.x, mClipRange.y + mClipOffset.y, mClipRange.z, mClipRange.w);

    public bool hasClipping => clipping == UIClipping.SoftClip;

    internal Matrix4x4 worldToLocal { get; private set; } = Matrix4x4.identity;

    /// <summary>The panel's own place changed since the last update (every widget must check its place in it).</summary>
    internal bool movedThisFrame { get; private set; } = true;

    private Matrix4x4 lastWorld;

    public IReadOnlyList<UIWidget> widgetsInDepthOrder => widgets;

    /// <summary>This panel's batches of the last update, in draw order.</summary>
    public ReadOnlySpan<UIDrawCall> batches => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawCalls)[..drawCallCount];

    public float CalculateFinalAlpha(int frame)
    {
        if (alphaFrame != frame)
        {
            alphaFrame = frame;
            finalAlphaValue = parentPanel is not null && parentPanel ? mAlpha * parentPanel.CalculateFinalAlpha(frame) : mAlpha;
        }
        return finalAlphaValue;
    }

    /// <summary>True when the world point lies inside the clip window (always without clipping).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (!hasClipping)
        {
            return true;
        }
        var p = transform.InverseTransformPoint(worldPoint);
        var r = finalClipRegion;
        return Mathf.Abs(p.x - r.x) <= r.z * 0.5f && Mathf.Abs(p.y - r.y) <= r.w * 0.5f;
    }

    /// <summary>Updates every panel now; the loop does it at the end of each frame.</summary>
    public static void UpdateAll()
    {
        var frame = Time.frameCount;
        for (var i = Orphans.Count - 1; i >= 0; i--)
        {
            var w = Orphans[i];
            if (w is null || !w || w.TryJoinPanel())
            {
                Orphans.RemoveAt(i);
            }
        }
        SortPanels();
        foreach (var panel in Sorted)
        {
            panel.UpdateSelf(frame);
        }
    }

    internal static void AddOrphan(UIWidget w)
    {
        if (!Orphans.Contains(w))
        {
            Orphans.Add(w);
        }
        Attach();
    }

    internal static void RemoveOrphan(UIWidget w) => Orphans.Remove(w);

    internal void AddWidget(UIWidget w)
    {
        if (updating)
        {
            pending.Add((w, true));
            return;
        }
        if (!widgets.Contains(w))
        {
            widgets.Add(w);
            sortDirty = true;
        }
    }

    internal void RemoveWidget(UIWidget w)
    {
        if (updating)
        {
            pending.Add((w, false));
            return;
        }
        if (widgets.Remove(w))
        {
            w.drawCall = null;
            rebuild = true;
        }
    }

    internal void SortWidgets() => sortDirty = true;

    /// <summary>Drops the batches so they are formed again (a widget's material or texture changed).</summary>
    public void RebuildAllDrawCalls() => rebuild = true;

    protected override void OnEnable()
    {
        parentPanel = transform.parent?.sceneObject.GetComponentInParent<UIPanel>();
        Panels.Add(this);
        panelOrderDirty = true;
        rebuild = true;
        Attach();
    }

    protected override void OnDisable()
    {
        Panels.Remove(this);
        panelOrderDirty = true;
    }

    private void UpdateSelf(int frame)
    {
        var world = transform.localToWorldMatrix;
        movedThisFrame = !UIWidget.SameMatrix(world, lastWorld);
        if (movedThisFrame)
        {
            lastWorld = world;
            worldToLocal = world.inverse;
        }
        if (sortDirty)
        {
            sortDirty = false;
            SortByDepth(widgets);
            rebuild = true;
        }
        updating = true;
        try
        {
            UpdateWidgets(frame);
        }
        finally
        {
            updating = false;
        }
        if (pending.Count > 0)
        {
            foreach (var (w, add) in pending)
            {
                if (add)
                {
                    AddWidget(w);
                }
                else
                {
                    RemoveWidget(w);
                }
            }
            pending.Clear();
        }
        if (rebuild)
        {
            rebuild = false;
            FormBatches();
        }
        for (var i = 0; i < drawCallCount; i++)
        {
            if (drawCalls[i].isDirty)
            {
                drawCalls[i].Join();
            }
        }
    }

    private void UpdateWidgets(int frame)
    {
        foreach (var w in widgets)
        {
            // The material is asked for first, so a fill writes its values into the material that is drawn.
            // Only a changed widget can have changed batch: every setter of material, texture or shader marks it.
            var sameBatch = w.drawCall is not null && (!w.mChanged || w.drawCall.Matches(w));
            if (rebuild)
            {
                _ = w.material;
            }
            var changed = w.UpdateGeometry(this, frame);
            if (rebuild)
            {
                continue;
            }
            if (!sameBatch)
            {
                rebuild = true;
            }
            else if (changed)
            {
                w.drawCall!.isDirty = true;
            }
        }
    }

    private void FormBatches()
    {
        drawCallCount = 0;
        UIDrawCall? current = null;
        foreach (var w in widgets)
        {
            if (current is null || !current.Matches(w))
            {
                if (drawCallCount == drawCalls.Count)
                {
                    drawCalls.Add(new UIDrawCall(this));
                }
                current = drawCalls[drawCallCount++];
                current.Begin(w);
            }
            current.Add(w);
        }
    }

    private static void Attach()
    {
        UICamera.Attach();
        var loop = EngineLoop.Current;
        if (!ReferenceEquals(loop, attachedLoop))
        {
            attachedLoop = loop;
            loop.FrameEnded += FrameEndedHandler;
        }
    }

    private static void SortPanels()
    {
        if (!panelOrderDirty)
        {
            return;
        }
        panelOrderDirty = false;
        Sorted.Clear();
        Sorted.AddRange(Panels);
        // Stable by enabling order among equal depths.
        for (var i = 1; i < Sorted.Count; i++)
        {
            var p = Sorted[i];
            var j = i - 1;
            while (j >= 0 && Sorted[j].mDepth > p.mDepth)
            {
                Sorted[j + 1] = Sorted[j];
                j--;
            }
            Sorted[j + 1] = p;
        }
    }

    private static void ResetState()
    {
        Panels.Clear();
        Sorted.Clear();
        Orphans.Clear();
        attachedLoop = null;
        panelOrderDirty = true;
        fillCount = 0;
        batchFillCount = 0;
    }

    /// <summary>A stable insertion sort: widgets of equal depth keep the order they were added in.</summary>
    private static void SortByDepth(List<UIWidget> items)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var w = items[i];
            var j = i - 1;
            while (j >= 0 && items[j].depth > w.depth)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = w;
        }
    }
}
