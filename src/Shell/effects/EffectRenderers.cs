using Tovra.Engine;

/// <summary>Where the effect components find the renderer they treat.</summary>
internal static class EffectRenderers
{
    /// <summary>The renderer on the object; when there is none, the renderer of the particle system there.</summary>
    public static Renderer? On(SceneObject gobj)
    {
        var renderer = gobj.GetComponent<Renderer>();
        if (renderer is not null && renderer)
        {
            return renderer;
        }
        var particles = gobj.GetComponent<ParticleSystem>();
        return particles is not null && particles ? particles.renderer : null;
    }
}
