using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// Scales a centred widget page for the window: up where the window is so small that its text would be unreadable,
/// but never beyond what still fits the window. It looks again whenever the window changes size.
/// </summary>
public sealed class ScreenFit : Script
{
    /// <summary>The page's size in UI units at scale 1.</summary>
    public Vector2 contentSize = new(640f, 480f);

    /// <summary>The font size of the page's smallest text that must stay readable.</summary>
    public int smallestFont = 24;

    /// <summary>Where the page's centre would like to be, in UI units from the window's centre; it moves in as far as the window needs.</summary>
    public Vector2 offset
    {
        get => wantedOffset;
        set
        {
            wantedOffset = value;
            Fit();
        }
    }

    private Vector2 wantedOffset;

    private int fittedWidth;
    private int fittedHeight;

    public float Scale { get; private set; } = 1f;

    public static ScreenFit Add(Component page, Vector2 contentSize, int smallestFont)
    {
        ArgumentNullException.ThrowIfNull(page);
        var fit = page.sceneObject.AddComponent<ScreenFit>();
        fit.contentSize = contentSize;
        fit.smallestFont = smallestFont;
        fit.Fit();
        return fit;
    }

    /// <summary>The scale for a window: readable text first, then the window's bounds.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 content, int smallestFont)
    {
        var pixelsPerUnit = screenHeight / (float)Math.Max(1, UIRoot.manualHeight);
        var readable = Mathf.Max(1f, RunHud.MinTextPixels / (smallestFont * pixelsPerUnit));
        var widthUnits = screenWidth / pixelsPerUnit;
        var fits = Mathf.Min(widthUnits / Mathf.Max(1f, content.x), UIRoot.manualHeight / Mathf.Max(1f, content.y));
        return Mathf.Min(readable, fits);
    }

    protected override void LateUpdate()
    {
        if (Screen.width != fittedWidth || Screen.height != fittedHeight)
        {
            Fit();
        }
    }

    private void Fit()
    {
        fittedWidth = Screen.width;
        fittedHeight = Screen.height;
        Scale = ScaleFor(fittedWidth, fittedHeight, contentSize, smallestFont);
        transform.localScale = new Vector3(Scale, Scale, 1f);
        var halfWidth = fittedWidth / (fittedHeight / (float)Math.Max(1, UIRoot.manualHeight)) * 0.5f;
        var roomX = Mathf.Max(0f, halfWidth - (contentSize.x * Scale * 0.5f));
        var roomY = Mathf.Max(0f, (UIRoot.manualHeight * 0.5f) - (contentSize.y * Scale * 0.5f));
        transform.localPosition = new Vector3(Mathf.Clamp(wantedOffset.x, -roomX, roomX), Mathf.Clamp(wantedOffset.y, -roomY, roomY), 0f);
    }
}
