namespace Tovra.Widgets;

/// <summary>The style a label asks of its font.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
