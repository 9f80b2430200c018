using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Moves its object about its starting local pose: a sine sway, a slide and hold, a rock about z, a spin, a scale pulse and an orbit, each when set.</summary>
internal sealed class StageMover : Script
{
    public Vector3 swayAmplitude;
    public float rockDegrees;
    public Vector3 spinDegreesPerSecond;
    public Vector3 pulseAmplitude;
    public float orbitRadius;
    public Vector3 slide;
    public float slideSeconds = 0.4f;
    public float period = 2f;

    private Vector3 home;
    private Vector3 homeScale;

    protected override void Awake()
    {
        home = transform.localPosition;
        homeScale = transform.localScale;
    }

    protected override void Update()
    {
        var angle = Time.time / period * MathF.PI * 2f;
        var wave = MathF.Sin(angle);
        var position = home + (swayAmplitude * wave);
        if (slide != Vector3.zero)
        {
            // A quick slide from one end to the other and a hold there, then back: the liquid sloshes on after each stop.
            var phase = Time.time % period;
            var half = period * 0.5f;
            var t = Mathf.Clamp01((phase % half) / slideSeconds);
            var eased = t * t * (3f - (2f * t));
            position += slide * (phase < half ? (2f * eased) - 1f : 1f - (2f * eased));
        }
        if (orbitRadius > 0f)
        {
            position += new Vector3(MathF.Cos(angle) * orbitRadius, wave * orbitRadius, 0f);
        }
        transform.localPosition = position;
        if (rockDegrees != 0f)
        {
            transform.localRotation = Quaternion.Euler(0f, 0f, wave * rockDegrees);
        }
        if (spinDegreesPerSecond != Vector3.zero)
        {
            transform.Rotate(spinDegreesPerSecond * Time.deltaTime);
        }
        if (pulseAmplitude != Vector3.zero)
        {
            transform.localScale = homeScale + (pulseAmplitude * (0.5f + (0.5f * wave)));
        }
    }
}
