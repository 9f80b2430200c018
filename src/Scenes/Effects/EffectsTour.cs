using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>
/// The whole of the scene effects on one screen: blade flashes, material animators and render order on the left,
/// object motion, scene display and liquids at half size on the right (their labelled stage is <c>effects-motion</c>).
/// </summary>
public static class EffectsTour
{
    /// <summary>How much smaller the motion stage is drawn beside the effects.</summary>
    public const float MotionScale = 0.5f;

    public static EffectsStage Build()
    {
        var stage = EffectsScene.Build();
        stage.FreeArea.transform.localScale = new Vector3(MotionScale, MotionScale, MotionScale);
        MotionStage.Build(stage.FreeArea);
        // The motion stage's boxes are lit; the effects themselves draw unlit or additive and ignore it.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.75f;
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.5f, 1f), Vector3.up);
        stage.Labels.Add("object motion, scene display, liquids (labelled: --scene effects-motion)",
            new Vector3(EffectsScene.FreeAreaCenterX, 4.9f, 0f));
        return stage;
    }
}
