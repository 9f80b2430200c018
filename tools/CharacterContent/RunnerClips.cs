namespace Tovra.CharacterContent;

/// <summary>
/// The runner's legacy clips (idle, run, jump, slide, strike, fall) as curves on bone rotations and the hips' height.
/// Every clip drives every bone property any clip moves (those it does not move held in the standing pose), so a
/// cross-fade always has both ends and nothing stays where a clip left it: the sword arm comes down after a strike.
/// The looping clips end in the pose they start with; the strike and the fall play once and rest in their last pose.
/// </summary>
internal static class RunnerClips
{
    /// <summary>
    /// The bone must be spelled as in RunnerSkeleton, because looking up its path does not reject
    /// an unknown name.
    /// </summary>
    internal sealed record Curve(string Bone, string Property, (float Time, float Value)[] Keys);

    internal sealed record Clip(string Name, string WrapMode, float Length, Curve[] Curves);

    public static IReadOnlyList<Clip> All()
    {
        Clip[] clips = [Idle(), Run(), Jump(), Slide(), Strike(), Fall()];
        var driven = clips.SelectMany(clip => clip.Curves).Select(curve => (curve.Bone, curve.Property)).Distinct().ToList();
        return [.. clips.Select(clip => clip with { Curves = [.. clip.Curves, .. driven
            .Where(held => !clip.Curves.Any(curve => curve.Bone == held.Bone && curve.Property == held.Property))
            .Select(held => Keys(held.Bone, held.Property, (0f, Standing(held.Property)), (clip.Length, Standing(held.Property))))] })];
    }

    /// <summary>A bone property's value in the standing pose: the hips at their height, every angle at rest.</summary>
    private static float Standing(string property) => property == "localPosition.y" ? HipsHeight : 0f;

    /// <summary>
    /// Equals the y of the Hips bone in RunnerSkeleton. Position curves hold absolute local values,
    /// so a different number would lift or sink the whole body.
    /// </summary>
    private const float HipsHeight = 0.95f;

    private static Clip Idle() => new("idle", "Loop", 2f,
    [
        Wave("Chest", "localEulerAngles.x", 2f, 0f, 3f, 5),
        Wave("UpperArm_L", "localEulerAngles.z", 2f, 6f, 2f, 5),
        Wave("UpperArm_R", "localEulerAngles.z", 2f, -6f, -2f, 5),
        Wave("Hips", "localPosition.y", 2f, HipsHeight, HipsHeight - 0.01f, 5),
    ]);

    /// <summary>
    /// The right side repeats the left half a period later: the left shin peaks at 70 degrees at
    /// 0.15 and the right at 0.45. The arms share their leg's phase but have a negative amplitude,
    /// so each swings against the leg on its side. The hips rise twice per cycle, once per step.
    /// </summary>
    private static Clip Run() => new("run", "Loop", 0.6f,
    [
        Swing("UpperLeg_L", 0.6f, 40f, 0f),
        Swing("UpperLeg_R", 0.6f, 40f, 0.5f),
        Keys("LowerLeg_L", "localEulerAngles.x", (0f, 10f), (0.15f, 70f), (0.3f, 20f), (0.45f, 5f), (0.6f, 10f)),
        Keys("LowerLeg_R", "localEulerAngles.x", (0f, 20f), (0.15f, 5f), (0.3f, 10f), (0.45f, 70f), (0.6f, 20f)),
        Swing("UpperArm_L", 0.6f, -45f, 0f),
        Swing("UpperArm_R", 0.6f, -45f, 0.5f),
        Keys("LowerArm_L", "localEulerAngles.x", (0f, -50f), (0.6f, -50f)),
        Keys("LowerArm_R", "localEulerAngles.x", (0f, -50f), (0.6f, -50f)),
        Keys("Spine", "localEulerAngles.x", (0f, 8f), (0.6f, 8f)),
        Keys("Hips", "localPosition.y", (0f, HipsHeight), (0.15f, HipsHeight + 0.05f), (0.3f, HipsHeight), (0.45f, HipsHeight + 0.05f), (0.6f, HipsHeight)),
    ]);

    /// <summary>
    /// Everything peaks at 0.4, halfway through, where the hips reach 0.95 + 0.45 = 1.4.
    /// </summary>
    private static Clip Jump() => new("jump", "Loop", 0.8f,
    [
        Keys("Hips", "localPosition.y", (0f, HipsHeight), (0.4f, HipsHeight + 0.45f), (0.8f, HipsHeight)),
        Keys("UpperLeg_L", "localEulerAngles.x", (0f, 0f), (0.4f, -60f), (0.8f, 0f)),
        Keys("UpperLeg_R", "localEulerAngles.x", (0f, 0f), (0.4f, -40f), (0.8f, 0f)),
        Keys("LowerLeg_L", "localEulerAngles.x", (0f, 0f), (0.4f, 90f), (0.8f, 0f)),
        Keys("LowerLeg_R", "localEulerAngles.x", (0f, 0f), (0.4f, 70f), (0.8f, 0f)),
        Keys("UpperArm_L", "localEulerAngles.z", (0f, 0f), (0.4f, 120f), (0.8f, 0f)),
        Keys("UpperArm_R", "localEulerAngles.z", (0f, 0f), (0.4f, -120f), (0.8f, 0f)),
    ]);

    /// <summary>
    /// Holds a low pose: equal first and last keys keep the hips at 0.5, and only the arms move
    /// slightly.
    /// </summary>
    private static Clip Slide() => new("slide", "Loop", 0.8f,
    [
        Keys("Hips", "localPosition.y", (0f, 0.5f), (0.8f, 0.5f)),
        Keys("Hips", "localEulerAngles.x", (0f, -35f), (0.8f, -35f)),
        Keys("UpperLeg_L", "localEulerAngles.x", (0f, -55f), (0.8f, -55f)),
        Keys("UpperLeg_R", "localEulerAngles.x", (0f, -20f), (0.8f, -20f)),
        Keys("LowerLeg_R", "localEulerAngles.x", (0f, 80f), (0.8f, 80f)),
        Keys("UpperArm_L", "localEulerAngles.z", (0f, 60f), (0.4f, 70f), (0.8f, 60f)),
        Keys("UpperArm_R", "localEulerAngles.z", (0f, -60f), (0.4f, -70f), (0.8f, -60f)),
    ]);

    // The swing takes the run's strike time (0.3 s): up, across, and the arm back down at the side by its end.
    private static Clip Strike() => new("strike", "ClampForever", 0.3f,
    [
        Keys("UpperArm_R", "localEulerAngles.x", (0f, 0f), (0.1f, -160f), (0.18f, 30f), (0.3f, 0f)),
        Keys("LowerArm_R", "localEulerAngles.x", (0f, -20f), (0.1f, -60f), (0.18f, 0f), (0.3f, -20f)),
        Keys("Chest", "localEulerAngles.y", (0f, 0f), (0.1f, -25f), (0.18f, 20f), (0.3f, 0f)),
        Keys("UpperLeg_L", "localEulerAngles.x", (0f, -15f), (0.3f, -15f)),
        Keys("UpperLeg_R", "localEulerAngles.x", (0f, 15f), (0.3f, 15f)),
    ]);

    // Thrown back by the crash: the hips drop and tip over backwards, arms fly up, legs fold; it rests on the ground.
    private static Clip Fall() => new("fall", "ClampForever", 0.7f,
    [
        Keys("Hips", "localPosition.y", (0f, HipsHeight), (0.25f, 0.7f), (0.5f, 0.3f), (0.7f, 0.22f)),
        Keys("Hips", "localEulerAngles.x", (0f, 0f), (0.3f, -45f), (0.55f, -80f), (0.7f, -85f)),
        Keys("Spine", "localEulerAngles.x", (0f, 0f), (0.3f, -15f), (0.7f, -10f)),
        Keys("Chest", "localEulerAngles.x", (0f, 0f), (0.3f, -10f), (0.7f, 0f)),
        Keys("UpperArm_L", "localEulerAngles.z", (0f, 0f), (0.2f, 140f), (0.7f, 100f)),
        Keys("UpperArm_R", "localEulerAngles.z", (0f, 0f), (0.2f, -140f), (0.7f, -100f)),
        Keys("UpperLeg_L", "localEulerAngles.x", (0f, 0f), (0.3f, -50f), (0.7f, -30f)),
        Keys("UpperLeg_R", "localEulerAngles.x", (0f, 0f), (0.3f, -20f), (0.7f, -10f)),
        Keys("LowerLeg_L", "localEulerAngles.x", (0f, 0f), (0.3f, 60f), (0.7f, 40f)),
        Keys("LowerLeg_R", "localEulerAngles.x", (0f, 0f), (0.3f, 30f), (0.7f, 20f)),
    ]);

    private static Curve Keys(string bone, string property, params (float, float)[] keys) => new(bone, property, keys);

    /// <summary>A limb swinging ±amplitude degrees about X over one period, starting at <paramref name="phase"/> of it.</summary>
    private static Curve Swing(string bone, float period, float amplitude, float phase)
    {
        // Nine keys make eight equal steps, so zero, peak and trough fall exactly on keys. With
        // amplitude 40 and phase 0 the values run 0, 28.3, 40, 28.3, 0 and then mirror below zero.
        var keys = new (float, float)[9];
        for (var i = 0; i < keys.Length; i++)
        {
            var t = period * i / (keys.Length - 1);
            keys[i] = (t, amplitude * MathF.Sin(2f * MathF.PI * ((t / period) + phase)));
        }
        return new Curve(bone, "localEulerAngles.x", keys);
    }

    /// <summary>
    /// Eases from a to b at half the period and back to a. With a = 6, b = 2 and five keys over 2
    /// seconds the values are 6, 4, 2, 4, 6. The count must be at least 2, since it is divided by
    /// count - 1, and odd for a key to land on b.
    /// </summary>
    private static Curve Wave(string bone, string property, float period, float a, float b, int count)
    {
        var keys = new (float, float)[count];
        for (var i = 0; i < count; i++)
        {
            var t = period * i / (count - 1);
            keys[i] = (t, a + ((b - a) * 0.5f * (1f - MathF.Cos(2f * MathF.PI * t / period))));
        }
        return new Curve(bone, property, keys);
    }
}
