/*
 * Describes the runner's motions as key tables, which ContentWriter turns into clip files. Each
 * clip is a list of curves made by Keys from literal values, by Swing from a sine or by Wave from
 * a cosine. All the clips loop, so each curve ends at the clip's length on the value it started
 * with; a new curve has to do the same or the motion jumps at the seam.
 */
namespace Tovra.CharacterContent;

/// <summary>The runner's legacy clips (idle, run, jump, slide, strike) as curves on bone rotations and the hips' height.</summary>
internal static class RunnerClips
{
    /// <summary>
    /// The bone must be spelled as in RunnerSkeleton, because looking up its path does not reject
    /// an unknown name.
    /// </summary>
    internal sealed record Curve(string Bone, string Property, (float Time, float Value)[] Keys);

    internal sealed record Clip(string Name, string WrapMode, float Length, Curve[] Curves);

    /// <summary>
    /// Clip names become file names, and the runner prefab asks for "run.anim" literally, so
    /// renaming that clip needs a change there too.
    /// </summary>
    public static IReadOnlyList<Clip> All() => [Idle(), Run(), Jump(), Slide(), Strike()];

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

    /// <summary>
    /// The arm goes back to -160 degrees by 0.2, swings 190 degrees forward by 0.35, then settles;
    /// the chest turns on the same key times.
    /// </summary>
    private static Clip Strike() => new("strike", "Loop", 0.6f,
    [
        Keys("UpperArm_R", "localEulerAngles.x", (0f, 0f), (0.2f, -160f), (0.35f, 30f), (0.6f, 0f)),
        Keys("LowerArm_R", "localEulerAngles.x", (0f, -20f), (0.2f, -60f), (0.35f, 0f), (0.6f, -20f)),
        Keys("Chest", "localEulerAngles.y", (0f, 0f), (0.2f, -25f), (0.35f, 20f), (0.6f, 0f)),
        Keys("UpperLeg_L", "localEulerAngles.x", (0f, -15f), (0.6f, -15f)),
        Keys("UpperLeg_R", "localEulerAngles.x", (0f, 15f), (0.6f, 15f)),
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
