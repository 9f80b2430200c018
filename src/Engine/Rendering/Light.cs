namespace Tovra.Engine;

/// <summary>A light for the lit shaders: directional lights shine along the object's forward axis, point lights from its position.</summary>
public sealed class Light : Behaviour
{
    internal int registrySlot = -1;

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    public float range { get; set; } = 10f;

    internal override void OnAttached() => RenderRegistry.Add(RenderRegistry.Lights, this, ref registrySlot);

    protected override void OnObjectDestroyed() =>
        RenderRegistry.Remove(RenderRegistry.Lights, ref registrySlot, static (l, i) => l.registrySlot = i);
}
