using Tovra.Engine;

/// <summary>The fever effect's state as the shell's material animators read it.</summary>
public static class PostEffectFever
{
    /// <summary>The colour the fever painter applies; read anew for every item painted.</summary>
    public static Color FeverColor = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>Switches a material instance to the current fever texture; this first game logic has none yet.</summary>
    public static void ChangeMaterialToCurFeverFudaoTexture(Material material)
    {
        _ = material;
    }
}
