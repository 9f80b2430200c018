/*
 * Turns a transform between two sets of Euler angles. Angles taken from a rotation pass through
 * Normalized before they are stored, while from and to set directly are used as given. OnUpdate
 * either blends the three angles separately or blends the two whole orientations, then writes the
 * local rotation.
 */
using Tovra.Engine;

namespace Main;

/// <summary>Tweens the local rotation between two sets of Euler angles, per axis or by spherical interpolation.</summary>
public class TweenRotation : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool quaternionLerp;

    internal Transform? mTrans;

    public Transform cachedTransform => mTrans ??= transform;

    public Quaternion value
    {
        get => cachedTransform.localRotation;
        set => cachedTransform.localRotation = value;
    }

    public Quaternion rotation
    {
        get => value;
        set => this.value = value;
    }

    public static TweenRotation? Begin(SceneObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        if (comp is null)
        {
            return null;
        }
        comp.from = Normalized(comp.value.eulerAngles);
        comp.to = Normalized(rot.eulerAngles);
        return EndAtOnceIfInstant(comp, duration);
    }

    public override void SetStartToCurrentValue() => from = Normalized(value.eulerAngles);

    public override void SetEndToCurrentValue() => to = Normalized(value.eulerAngles);

    public void SetCurrentValueToStart() => value = Quaternion.Euler(from);

    public void SetCurrentValueToEnd() => value = Quaternion.Euler(to);

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // The per-axis form follows the numbers: from 350 to 10 it passes 180 at factor 0.5. Set
        // quaternionLerp when the path between the orientations matters more than the angles.
        value = quaternionLerp
            ? Quaternion.Slerp(Quaternion.Euler(from), Quaternion.Euler(to), factor)
            : Quaternion.Euler(Mathf.Lerp(from.x, to.x, factor), Mathf.Lerp(from.y, to.y, factor), Mathf.Lerp(from.z, to.z, factor));
    }

    /// <summary>Each angle in [0, 360).</summary>
    private static Vector3 Normalized(Vector3 euler) => new(Wrap(euler.x), Wrap(euler.y), Wrap(euler.z));

    private static float Wrap(float angle)
    {
        // The remainder keeps the sign of the angle, so -90 stays -90 here and becomes 270 below.
        var a = angle % 360f;
        if (a < 0f)
        {
            a += 360f;
        }
        // Adding 360 to a tiny negative such as -0.000001 rounds to exactly 360 in a float, which
        // must become 0 to stay in range.
        return a >= 360f ? 0f : a;
    }
}
