using Tovra.Engine.Hosting;
namespace Tovra.Widgets;

/// <summary>
/// The dynamic font of the labels: the glyph source that the backend installs when its window opens (the
/// Noto font chain), or box metrics before that.
/// </summary>
public static class UIFont
{
    private static readonly UIBoxGlyphs Boxes = new();
    private static IUIGlyphSource source = Boxes;

    static UIFont() => EngineState.OnReset(static () => source = Boxes);

    public static IUIGlyphSource glyphSource
    {
        get => source;
        set => source = value ?? Boxes;
    }
}
