namespace Tovra.Engine;

/// <summary>
/// What every camera draws with besides its own settings: the ambient light of lit shaders and distance fog (linear,
/// from <see cref="fogStartDistance"/> to <see cref="fogEndDistance"/> metres from the eye, in <see cref="fogColor"/>).
/// </summary>
public static class RenderSettings
{
    /// <summary>The ambient light before a scene sets its own.</summary>
    public static readonly Color DefaultAmbientLight = new(0.3f, 0.3f, 0.32f, 1f);

    public static Color ambientLight { get; set; } = DefaultAmbientLight;

    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public static float fogStartDistance { get; set; }

    public static float fogEndDistance { get; set; } = 300f;

    internal static void ResetState()
    {
        ambientLight = DefaultAmbientLight;
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogStartDistance = 0f;
        fogEndDistance = 300f;
    }
}
