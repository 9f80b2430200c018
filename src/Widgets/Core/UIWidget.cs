using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// A rectangle of the UI with a depth, a colour and an alpha, a size and a pivot, drawn by the nearest
/// <see cref="UIPanel"/> above it. The widget's quads are refilled only when it changed: its own values
/// (<see cref="MarkAsChanged"/>), its place relative to the panel, or its final alpha, which multiplies
/// its own alpha with the parent widgets' and the panel's.
/// </summary>
public abstract class UIWidget : Script
{
    [Serialized]
    protected Color mColor = Color.white;

    [Serialized]
    protected UIWidgetPivot mPivot = UIWidgetPivot.Center;

    [Serialized]
    protected int mWidth = 100;

    [Serialized]
    protected int mHeight = 100;

    [Serialized]
    protected int mDepth;

    /// <summary>Takes part in pointer input (hover, press, click, drag, scroll).</summary>
    public bool raycastTarget;

    /// <summary>The widget builds its own quads; off for a widget whose geometry another fills (the emoji texture).</summary>
    public bool fillGeometry = true;

    /// <summary>Called after every refill of the widget's quads.</summary>
    public Action<UIWidget>? onPostFill;

    public readonly UIGeometry geometry = new();

    private readonly Vector3[] corners = new Vector3[4];
    private UIPanel? mPanel;
    private UIWidget? parentWidget;
    private Matrix4x4 lastToPanel;
    private Matrix4x4 lastWorld;
    private float mFinalAlpha = 1f;
    private int alphaFrame = -1;
    internal bool mChanged = true;
    internal UIDrawCall? drawCall;

    public Color color
    {
        get => mColor;
        set
        {
            if (mColor != value)
            {
                mColor = value;
                MarkAsChanged();
            }
        }
    }

    public float alpha
    {
        get => mColor.a;
        set
        {
            if (mColor.a != value)
            {
                mColor.a = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Draw order inside the panel: higher is drawn later (on top) and hit first.</summary>
    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth != value)
            {
                mDepth = value;
                mPanel?.SortWidgets();
                MarkAsChanged();
            }
        }
    }

    public int width
    {
        get => mWidth;
        set => SetDimensions(value, mHeight);
    }

    public int height
    {
        get => mHeight;
        set => SetDimensions(mWidth, value);
    }

    public UIWidgetPivot pivot
    {
        get => mPivot;
        set
        {
            if (mPivot != value)
            {
                mPivot = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>The pivot as fractions of the size: (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 pivotOffset => PivotOffset(mPivot);

    /// <summary>Own alpha times the parent widgets' and the panel's, as drawn.</summary>
    public float finalAlpha => CalculateFinalAlpha(Time.frameCount);

    public UIPanel? panel
    {
        get
        {
            if (mPanel is null || !mPanel)
            {
                mPanel = GetComponentInParent<UIPanel>();
            }
            return mPanel;
        }
    }

    /// <summary>The material the widget is batched with (none: the backend's plain shader).</summary>
    public virtual Material? material
    {
        get => null;
        set => throw new NotSupportedException(GetType().Name + " has no material of its own.");
    }

    public virtual Texture? mainTexture => material?.mainTexture;

    /// <summary>The shader used when the widget has no material.</summary>
    public virtual Shader? shader => null;

    /// <summary>The glyph texture page of a label's quads; -1 for every other widget.</summary>
    internal virtual int glyphPage => -1;

    /// <summary>The drawn rectangle in local units: left, bottom, right, top.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var offset = pivotOffset;
            var x0 = -offset.x * mWidth;
            var y0 = -offset.y * mHeight;
            return new Vector4(x0, y0, x0 + mWidth, y0 + mHeight);
        }
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            var d = drawingDimensions;
            corners[0] = new Vector3(d.x, d.y, 0f);
            corners[1] = new Vector3(d.x, d.w, 0f);
            corners[2] = new Vector3(d.z, d.w, 0f);
            corners[3] = new Vector3(d.z, d.y, 0f);
            return corners;
        }
    }

    /// <summary>Corners in world space, in the order of <see cref="localCorners"/>.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var local = localCorners;
            var m = transform.localToWorldMatrix;
            for (var i = 0; i < 4; i++)
            {
                local[i] = m.MultiplyPoint3x4(local[i]);
            }
            return local;
        }
    }

    public bool isVisible => mFinalAlpha > 0.001f && isActiveAndEnabled;

    public static Vector2 PivotOffset(UIWidgetPivot pivot)
    {
        var column = (int)pivot % 3;
        var row = (int)pivot / 3;
        return new Vector2(column * 0.5f, 1f - (row * 0.5f));
    }

    public void SetDimensions(int w, int h)
    {
        w = Math.Max(w, minWidth);
        h = Math.Max(h, minHeight);
        if (mWidth != w || mHeight != h)
        {
            mWidth = w;
            mHeight = h;
            OnResize();
            MarkAsChanged();
        }
    }

    public virtual int minWidth => 2;

    public virtual int minHeight => 2;

    /// <summary>Asks for a refill of the widget's quads at the panel's next update.</summary>
    public virtual void MarkAsChanged() => mChanged = true;

    /// <summary>Moves the widget's parent chain lookups to its new place (after re-parenting it).</summary>
    public void ParentHasChanged()
    {
        var before = mPanel;
        mPanel = null;
        parentWidget = FindParentWidget();
        if (!ReferenceEquals(before, panel))
        {
            before?.RemoveWidget(this);
            panel?.AddWidget(this);
        }
        MarkAsChanged();
    }

    /// <summary>Own alpha times the parent widgets' and the panel's; computed once per frame.</summary>
    public float CalculateFinalAlpha(int frame)
    {
        if (alphaFrame != frame)
        {
            alphaFrame = frame;
            var a = mColor.a;
            if (parentWidget is not null && parentWidget)
            {
                a *= parentWidget.CalculateFinalAlpha(frame);
            }
            else if (panel is { } p)
            {
                a *= p.CalculateFinalAlpha(frame);
            }
            mFinalAlpha = a;
        }
        return mFinalAlpha;
    }

    /// <summary>
    /// Resizes the widget as if the given pivot point were dragged by (<paramref name="x"/>, <paramref name="y"/>)
    /// local units, keeping the opposite side in place and the size within the limits.
    /// </summary>
    public static void ResizeByPivot(UIWidget w, UIWidgetPivot pivot, float x, float y, int minWidth, int minHeight, int maxWidth, int maxHeight)
    {
        ArgumentNullException.ThrowIfNull(w);
        var column = (int)pivot % 3;
        var row = (int)pivot / 3;
        float left = 0f, right = 0f, bottom = 0f, top = 0f;
        if (column == 0)
        {
            left = x;
        }
        else if (column == 2)
        {
            right = x;
        }
        if (row == 0)
        {
            top = y;
        }
        else if (row == 2)
        {
            bottom = y;
        }
        var d = w.drawingDimensions;
        var newLeft = d.x + left;
        var newRight = d.z + right;
        var newBottom = d.y + bottom;
        var newTop = d.w + top;
        var width = Mathf.Clamp(Mathf.RoundToInt(newRight - newLeft), Math.Max(minWidth, w.minWidth), maxWidth);
        var height = Mathf.Clamp(Mathf.RoundToInt(newTop - newBottom), Math.Max(minHeight, w.minHeight), maxHeight);
        // The side opposite the dragged one stays where it was.
        if (column == 0)
        {
            newLeft = d.z - width;
        }
        else
        {
            newRight = d.x + width;
            newLeft = d.x;
        }
        if (row == 2)
        {
            newBottom = d.w - height;
        }
        else
        {
            newTop = d.y + height;
            newBottom = d.y;
        }
        var offset = w.pivotOffset;
        var centreBefore = new Vector2(d.x + (offset.x * (d.z - d.x)), d.y + (offset.y * (d.w - d.y)));
        var centreAfter = new Vector2(newLeft + (offset.x * width), newBottom + (offset.y * height));
        var shift = centreAfter - centreBefore;
        var t = w.transform;
        t.localPosition += t.localRotation * new Vector3(shift.x * t.localScale.x, shift.y * t.localScale.y, 0f);
        w.SetDimensions(width, height);
    }

    /// <summary>Builds the widget's quads in its own space.</summary>
    public virtual void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
    }

    protected virtual void OnResize()
    {
    }

    protected override void OnEnable()
    {
        mPanel = null;
        parentWidget = FindParentWidget();
        mChanged = true;
        if (panel is { } p)
        {
            p.AddWidget(this);
        }
        else
        {
            // Made before being put under a panel: it joins one at the next panel update.
            UIPanel.AddOrphan(this);
        }
    }

    protected override void OnDisable()
    {
        mPanel?.RemoveWidget(this);
        mPanel = null;
        UIPanel.RemoveOrphan(this);
    }

    /// <summary>Joins the panel now above the widget, if there is one; true when it did.</summary>
    internal bool TryJoinPanel()
    {
        mPanel = null;
        if (panel is not { } p)
        {
            return false;
        }
        parentWidget = FindParentWidget();
        mChanged = true;
        p.AddWidget(this);
        return true;
    }

    /// <summary>
    /// Brings the widget's quads up to date for its panel; true when they were refilled. Nothing is filled for
    /// a widget whose values, place in the panel and final alpha are those of the last fill.
    /// </summary>
    internal bool UpdateGeometry(UIPanel owner, int frame)
    {
        var world = transform.localToWorldMatrix;
        var moved = owner.movedThisFrame || !SameMatrix(world, lastWorld);
        var toPanel = lastToPanel;
        if (moved)
        {
            lastWorld = world;
            toPanel = owner.worldToLocal * world;
            moved = !SameMatrix(toPanel, lastToPanel);
        }
        var alphaBefore = mFinalAlpha;
        var alphaNow = CalculateFinalAlpha(frame);
        if (alphaNow != alphaBefore)
        {
            mChanged = true;
        }
        if (!mChanged)
        {
            if (moved && geometry.hasVertices)
            {
                lastToPanel = toPanel;
                geometry.ApplyTransform(toPanel);
                return true;
            }
            return false;
        }
        mChanged = false;
        lastToPanel = toPanel;
        UIPanel.fillCount++;
        if (!fillGeometry)
        {
            geometry.ApplyTransform(toPanel);
            return true;
        }
        geometry.Clear();
        if (alphaNow > 0.001f || this is UILabel)
        {
            try
            {
                OnFill(geometry.verts, geometry.uvs, geometry.cols);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                WidgetLog.Once("fill:" + GetInstanceID(), $"Widget '{name}' could not build its quads: {e.Message}");
                geometry.Clear();
            }
        }
        geometry.ApplyTransform(toPanel);
        onPostFill?.Invoke(this);
        return true;
    }

    private UIWidget? FindParentWidget()
    {
        var p = mPanel ?? panel;
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            if (p is not null && ReferenceEquals(t, p.transform))
            {
                return null;
            }
            var w = t.sceneObject.GetComponent<UIWidget>();
            if (w is not null)
            {
                return w;
            }
        }
        return null;
    }

    internal static bool SameMatrix(in Matrix4x4 a, in Matrix4x4 b) =>
        a.m00 == b.m00 && a.m01 == b.m01 && a.m02 == b.m02 && a.m03 == b.m03 &&
        a.m10 == b.m10 && a.m11 == b.m11 && a.m12 == b.m12 && a.m13 == b.m13 &&
        a.m20 == b.m20 && a.m21 == b.m21 && a.m22 == b.m22 && a.m23 == b.m23;
}
