namespace Tovra.Engine;

/// <summary>
/// A full-screen effect of the <see cref="Camera"/> on the same object: once the camera has drawn, its picture goes
/// through the material's full-screen shader (one of <see cref="ScreenShaders"/>) with the strength
/// <see cref="intensity"/>. Several effects on one camera run one after another in component order; a camera with
/// no visible effect draws straight to the screen as before. The UI is drawn afterwards and is never affected.
/// </summary>
public sealed class ScreenEffect : Behaviour, IFrameUpdater
{
    // Only the main thread draws and updates, so one list serves every look-up.
    private static readonly List<ScreenEffect> Scratch = [];
    [Serialized]
    private Material? m_Material;

    // Documents may hold any number; reads clamp it.
    [Serialized]
    private float m_Intensity;

    [Serialized]
    private bool m_IgnoreTimeScale;

    private float fadeFrom;
    private float fadeTarget;
    private float fadeSeconds;
    private float fadeElapsed;
    private bool fading;

    /// <summary>The material whose full-screen shader and values the effect draws with.</summary>
    public Material? material
    {
        get => m_Material ? m_Material : null;
        set => m_Material = value;
    }

    /// <summary>How strongly the effect shows, from 0 (not at all) to 1. Setting it ends a fade.</summary>
    public float intensity
    {
        get => Mathf.Clamp01(m_Intensity);
        set
        {
            m_Intensity = Mathf.Clamp01(value);
            StopFade();
        }
    }

    /// <summary>Fades count real time instead of game time (they go on while the game is paused).</summary>
    public bool ignoreTimeScale
    {
        get => m_IgnoreTimeScale;
        set => m_IgnoreTimeScale = value;
    }

    public bool isFading => fading;

    /// <summary>The intensity the effect is fading to, or its intensity when it is not fading.</summary>
    public float targetIntensity => fading ? fadeTarget : intensity;

    /// <summary>Drawn: enabled on an active object, with a material and an intensity above zero.</summary>
    public bool isVisible => isActiveAndEnabled && m_Material && m_Intensity > 0f;

    /// <summary>
    /// Eases the intensity from where it is to <paramref name="target"/> over <paramref name="seconds"/> of game time,
    /// slowly at both ends. No seconds (or fewer) sets it at once. The fade waits while the effect is off.
    /// </summary>
    public void FadeTo(float target, float seconds)
    {
        target = Mathf.Clamp01(target);
        if (!(seconds > 0f))
        {
            intensity = target;
            return;
        }
        fadeFrom = intensity;
        fadeTarget = target;
        fadeSeconds = seconds;
        fadeElapsed = 0f;
        fading = true;
        RefreshFrameUpdates();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the visible effects of <paramref name="camera"/>'s object, in component order.</summary>
    internal static void CollectVisible(Camera camera, List<ScreenEffect> results)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(results);
        camera.sceneObject.GetComponents(results);
        results.RemoveAll(static effect => !effect.isVisible);
    }

    /// <summary>True when <paramref name="camera"/>'s object has at least one visible effect.</summary>
    internal static bool AnyVisible(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        camera.sceneObject.GetComponents(Scratch);
        var any = false;
        foreach (var effect in Scratch)
        {
            any |= effect.isVisible;
        }
        Scratch.Clear();
        return any;
    }

    void IFrameUpdater.FrameUpdate()
    {
        if (!fading)
        {
            RefreshFrameUpdates();
            return;
        }
        fadeElapsed += m_IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        var t = Mathf.Clamp01(fadeElapsed / fadeSeconds);
        m_Intensity = fadeFrom + ((fadeTarget - fadeFrom) * t * t * (3f - (2f * t)));
        if (t >= 1f)
        {
            m_Intensity = fadeTarget;
            StopFade();
        }
    }

    private void StopFade()
    {
        fading = false;
        RefreshFrameUpdates();
    }

    internal override bool WantsFrameUpdates() => fading && isActiveAndEnabled;
}
