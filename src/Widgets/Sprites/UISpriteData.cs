namespace Tovra.Widgets;

/// <summary>
/// A named region of an atlas texture in pixels, measured from the texture's bottom-left corner, with the
/// borders that a sliced sprite keeps unstretched. Stored field by field in scene and prefab documents, so an
/// atlas can be a prefab.
/// </summary>
[Serializable]
public sealed class UISpriteData
{
    public string name = "Sprite";
    public int x;
    public int y;
    public int width;
    public int height;
    public int borderLeft;
    public int borderRight;
    public int borderTop;
    public int borderBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;

    public void SetBorder(int left, int bottom, int right, int top)
    {
        borderLeft = left;
        borderBottom = bottom;
        borderRight = right;
        borderTop = top;
    }
}
