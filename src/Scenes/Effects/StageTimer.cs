using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Runs a stage action every <see cref="period"/> seconds (with the tick count) and another every frame (with the time into the period).</summary>
internal sealed class StageTimer : Script
{
    public float period = 1f;
    public Action<int>? onTick;
    public Action<float>? eachFrame;

    private float next;
    private int ticks;

    protected override void Start() => next = Time.time + period;

    protected override void Update()
    {
        eachFrame?.Invoke(Time.time % period);
        if (Time.time + 1e-4f >= next)
        {
            next += period;
            onTick?.Invoke(++ticks);
        }
    }
}
