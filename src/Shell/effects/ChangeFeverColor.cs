using Tovra.Engine;
using Tovra.Shell;

/// <summary>
/// Paints its items in the game logic's fever colour each time it is enabled; <c>itemSP</c> through its material,
/// and <c>itemBgColor</c> by the game logic's own fever texture switch. Unset items are skipped.
/// </summary>
public sealed class ChangeFeverColor : Script
{
    public SceneObject? item1;
    public SceneObject? item2;
    public SceneObject? item3;
    public SceneObject? item4;
    public SceneObject? item5;
    public SceneObject? item6;
    public SceneObject? itemSP;
    public SceneObject? itemBgColor;

    protected override void OnEnable()
    {
        PaintItem(item1);
        PaintItem(item2);
        PaintItem(item3);
        PaintItem(item4);
        PaintItem(item5);
        PaintItem(item6);
        if (RendererOf(itemSP) is { } special)
        {
            FeverPainter.PaintMaterial(special.material, FeverPainter.Current);
        }
        if (RendererOf(itemBgColor) is { } background && background.material is { } instance)
        {
            HotGameLogic.ChangeMaterialToCurFeverFudaoTexture(instance);
        }
    }

    private static void PaintItem(SceneObject? item)
    {
        if (item is not null && item)
        {
            FeverPainter.Paint(item, FeverPainter.Current);
        }
    }

    private static Renderer? RendererOf(SceneObject? item) =>
        item is not null && item && item.GetComponent<Renderer>() is { } renderer && renderer ? renderer : null;
}
