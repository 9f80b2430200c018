namespace Tovra.Engine;

/// <summary>Lays the children out left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool isHorizontal => true;
}
