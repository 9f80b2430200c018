namespace Tovra.Widgets;

/// <summary>Vertical alignment of a line's glyphs against the height of its emojis.</summary>
public enum EmojiAlignment
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}
