using Tovra.Engine;

/// <summary>
/// The glow around the hero during a fever: soft light rising around the body and a halo on the ground, added onto the
/// picture. Enabling it paints its parts in the fever colour (<see cref="ChangeFeverColor"/>).
/// </summary>
public static class FeverGlow
{
    public static SceneObject Build(Transform holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var aura = new SceneObject("Fever aura");
        aura.SetActive(false);
        aura.transform.SetParent(holder, false);
        var dot = RunFeel.SoftDot();
        var painter = aura.AddComponent<ChangeFeverColor>();
        painter.item1 = Glow(aura.transform, "Glow", dot, 0.7f, 1.2f, 40f, 0.9f);
        painter.item2 = Glow(aura.transform, "Sparks", dot, 0.12f, 0.25f, 30f, 2.5f);
        var halo = new SceneObject("Halo");
        halo.transform.SetParent(aura.transform, false);
        halo.transform.localPosition = new Vector3(0f, 0.04f, 0f);
        halo.transform.localScale = new Vector3(2.4f, 1f, 2.4f);
        halo.AddComponent<MeshFilter>().sharedMesh = Shapes.Flat();
        var haloMaterial = new Material(Shader.Find("Effects/Additive Stroke")!) { name = "Fever halo", mainTexture = dot };
        halo.AddComponent<MeshRenderer>().sharedMaterial = haloMaterial;
        painter.item3 = halo;
        return aura;
    }

    // Soft particles rising around the body, moving with the hero.
    private static SceneObject Glow(Transform parent, string name, Texture2D dot, float minSize, float maxSize, float rate, float rise)
    {
        var emitter = new SceneObject(name);
        emitter.transform.SetParent(parent, false);
        emitter.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        var system = emitter.AddComponent<ParticleSystem>();
        system.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        system.main.startLifetime = new MinMaxCurve(0.4f, 0.8f);
        system.main.startSpeed = new MinMaxCurve(rise * 0.4f, rise);
        system.main.startSize = new MinMaxCurve(minSize, maxSize);
        system.main.startColor = PostEffectFever.FeverColor;
        system.main.gravityModifier = -0.15f;
        system.main.maxParticles = 64;
        system.emission.rateOverTime = rate;
        system.renderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")!) { name = "Fever " + name.ToLowerInvariant(), mainTexture = dot };
        return emitter;
    }
}
