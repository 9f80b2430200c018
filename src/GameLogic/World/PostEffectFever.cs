using Tovra.Engine;

/// <summary>The fever effect's state as the shell's material animators read it.</summary>
public static class PostEffectFever
{
    /// <summary>The colour the fever painter applies; read anew for every item painted.</summary>
    public static Color FeverColor = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>Switches a material instance to the current fever look: the fever colour, half see-through.</summary>
    public static void ChangeMaterialToCurFeverFudaoTexture(Material material)
    {
        if (material is not null && material)
        {
            material.color = new Color(FeverColor.r, FeverColor.g, FeverColor.b, 0.6f);
        }
    }
}
