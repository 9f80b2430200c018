using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>A label's outline or shadow effect as one value.</summary>
public sealed class UILabelEffectData
{
    public UILabel.Effect effectStyle;
    public Color32 effectColor = new(0, 0, 0, 255);
    public Vector2 effectDistance;
}
