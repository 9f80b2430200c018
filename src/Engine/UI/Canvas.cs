namespace Tovra.Engine;

/// <summary>
/// The root of a screen-space UI tree. Laid out at a reference resolution and scaled to the window,
/// blending the width and height ratios by <see cref="matchWidthOrHeight"/> (0 follows the width, 1 the height).
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280f, 720f);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in ascending order; a higher one is on top and gets the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Window size in pixels; the backend sets it every frame.</summary>
    public static int screenWidth { get; private set; } = 1280;

    public static int screenHeight { get; private set; } = 720;

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor
    {
        get
        {
            if (referenceResolution.x <= 0f || referenceResolution.y <= 0f)
            {
                return 1f;
            }
            var logWidth = MathF.Log2(screenWidth / referenceResolution.x);
            var logHeight = MathF.Log2(screenHeight / referenceResolution.y);
            return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, matchWidthOrHeight));
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            var parent = owner?.transform.parent;
            return parent is null || parent.sceneObject.GetComponentInParent<Canvas>(includeInactive: true) is null;
        }
    }

    /// <summary>The canvas rectangle in canvas units, centred on the screen's centre.</summary>
    public Rect rootRect
    {
        get
        {
            var scale = scaleFactor;
            var w = screenWidth / scale;
            var h = screenHeight / scale;
            return new Rect(-w * 0.5f, -h * 0.5f, w, h);
        }
    }

    internal static void SetScreenSize(int width, int height)
    {
        screenWidth = Math.Max(width, 1);
        screenHeight = Math.Max(height, 1);
    }

    internal static void ResetScreen() => SetScreenSize(1280, 720);

    internal override void OnAttached() => UiSystem.Register(this);

    protected override void OnObjectDestroyed() => UiSystem.Unregister(this);
}
