using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>Fires a burst of the particle system on its object at start and every <see cref="interval"/> seconds.</summary>
public sealed class DemoBurst : Script
{
    public int count = 120;
    public float interval = 1f;
    private float next;

    protected override void Update()
    {
        if (Time.time < next)
        {
            return;
        }
        next = Time.time + interval;
        GetComponent<ParticleSystem>()?.Emit(count);
    }
}
