using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>Moves its object round <see cref="center"/> in the XY plane.</summary>
public sealed class DemoOrbit : Script
{
    public Vector3 center;
    public float radius = 1f;
    public float turnsPerSecond = 0.5f;

    protected override void Update()
    {
        var angle = Time.time * turnsPerSecond * MathF.PI * 2f;
        transform.position = center + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
    }
}
