using Tovra.Engine;
using Tovra.Shell;
using Tovra.Widgets;

/// <summary>How the fever colour reaches one object: its sprite, label, particle system or material.</summary>
internal static class FeverPainter
{
    private static readonly int TintColor = Shader.PropertyToID("_TintColor");
    private static readonly int RimColor = Shader.PropertyToID("_RimColor");
    private static readonly int OutlineCol = Shader.PropertyToID("_OutlineCol");

    /// <summary>The first of sprite, label, particle system or renderer on the object takes the colour.</summary>
    public static void Paint(SceneObject item, Color color)
    {
        if (item.GetComponent<UISprite>() is { } sprite && sprite)
        {
            sprite.color = color;
            return;
        }
        if (item.GetComponent<UILabel>() is { } label && label)
        {
            label.color = color;
            return;
        }
        if (item.GetComponent<ParticleSystem>() is { } particles && particles)
        {
            particles.main.startColor = color;
            return;
        }
        if (item.GetComponent<Renderer>() is { } renderer && renderer)
        {
            PaintMaterial(renderer.material, color);
        }
    }

    /// <summary>Main colour, then each of the tint, rim and outline colours the material has.</summary>
    public static void PaintMaterial(Material? material, Color color)
    {
        if (material is null)
        {
            return;
        }
        material.color = color;
        SetWhenDeclared(material, TintColor, color);
        SetWhenDeclared(material, RimColor, color);
        SetWhenDeclared(material, OutlineCol, color);
    }

    /// <summary>The game logic's current fever colour, read anew each time.</summary>
    public static Color Current => HotGameLogic.FeverColor;

    private static void SetWhenDeclared(Material material, int id, Color color)
    {
        if (material.HasProperty(id))
        {
            material.SetColor(id, color);
        }
    }
}
