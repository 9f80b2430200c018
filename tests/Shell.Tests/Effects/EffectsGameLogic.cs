using Tovra.Engine;

#pragma warning disable CA1050 // the game logic's types carry no namespace

/// <summary>The game logic's fever state, as the effect components read it by name (the test assembly stands in for the game logic).</summary>
public static class PostEffectFever
{
    public static Color FeverColor = new(1f, 0.25f, 0.5f, 1f);

    public static readonly List<Material> Switched = [];

    public static void ChangeMaterialToCurFeverFudaoTexture(Material material) => Switched.Add(material);
}

/// <summary>The game logic's screen shape flags.</summary>
public static class IpxConfigData
{
    public static bool IsShiPeiGao;
}
