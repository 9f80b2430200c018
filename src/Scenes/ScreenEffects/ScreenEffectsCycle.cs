using Tovra.Engine;

namespace Tovra.Scenes.ScreenEffects;

/// <summary>
/// Drives the screen effects scene on engine time: the fever look fades in for <see cref="FeverSeconds"/> and out for as
/// long, and a flash fires every <see cref="FlashEvery"/> seconds from the next of six directions.
/// </summary>
internal sealed class ScreenEffectsCycle : Script
{
    public const float FeverSeconds = 3f;
    public const float FlashEvery = 1.5f;
    private const float FadeIn = 0.5f;
    private const float FadeOut = 0.8f;
    private const float FlashFade = 0.3f;

    private static readonly Vector4[] Directions =
    [
        new(-1f, 0f, 0f, 0f), new(1f, 0f, 0f, 0f), new(-1f, 1f, 0f, 0f), new(1f, 1f, 0f, 0f), new(-1f, -1f, 0f, 0f), new(1f, -1f, 0f, 0f),
    ];

    private static readonly int DirectionId = Shader.PropertyToID("_Direction");

    public ScreenEffectsObjects? objects;
    private float feverClock = FeverSeconds;
    private float flashClock = FlashEvery - 0.6f;
    private bool feverOn;
    private int nextDirection;

    protected override void Update()
    {
        if (objects is null)
        {
            return;
        }
        feverClock += Time.deltaTime;
        if (feverClock >= FeverSeconds)
        {
            feverClock -= FeverSeconds;
            feverOn = !feverOn;
            objects.Grade.FadeTo(feverOn ? 1f : 0f, feverOn ? FadeIn : FadeOut);
            objects.Blur.FadeTo(feverOn ? 1f : 0f, feverOn ? FadeIn : FadeOut);
        }
        flashClock += Time.deltaTime;
        if (flashClock >= FlashEvery)
        {
            flashClock -= FlashEvery;
            objects.Flash.material!.SetVector(DirectionId, Directions[nextDirection]);
            nextDirection = (nextDirection + 1) % Directions.Length;
            objects.Flash.intensity = 1f;
            objects.Flash.FadeTo(0f, FlashFade);
        }
    }
}
