namespace Tovra.Engine;

/// <summary>A text label. Line feeds break lines; with <see cref="HorizontalWrapMode.Wrap"/> long lines wrap at spaces (or anywhere in scripts without spaces).</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public Font? font;
    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float lineSpacing = 1f;

    public Font resolvedFont => font ?? Font.Default;
}
