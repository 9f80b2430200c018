namespace Tovra.Widgets;

/// <summary>The point of a widget that its transform's position stands for.</summary>
public enum UIWidgetPivot
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Center = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
