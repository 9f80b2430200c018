/*
 * Builds tweens that move, scale or turn one transform. The public methods are thin overloads:
 * they take the transform out of a scene object when given one, and pass an ease or a curve on to
 * the private helper for their property. That helper writes the optional start value, creates the
 * tween from a getter and a setter on the transform, and hands it to Configure, which sets the
 * easing and the time-scale mode. The single-axis moves first build full vectors and then go
 * through LocalPosition. The class keeps no state, so calls share nothing except the transform
 * they are given.
 */
using Tovra.Engine;
using Tovra.Tweening;

namespace TovraGame;

/// <summary>
/// Factories for tweens of one transform property. A given start value is written at once, before the
/// tween is made; the tween then runs from the property's value when it starts to the end value. The
/// Tween forms respect the time scale; the Quvo forms ignore it when <c>No_TimeScale</c> is set.
/// </summary>
public static class QuvoTool
{
    /// <summary>
    /// Reads the transform during the call, so a null DuiXiang throws here and not later, when the
    /// tween runs.
    /// </summary>
    public static Tween TweenLocalPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalPosition(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, false);

    public static Tween TweenLocalPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalPosition(DuiXiang, startValue, EndValue, Times, QuvoType, null, false);

    /// <summary>
    /// The default passed as the ease is only a filler: Configure does not look at it while a curve
    /// is present.
    /// </summary>
    public static Tween TweenLocalPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalPosition(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, false);

    public static Tween TweenLocalPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalPosition(DuiXiang, startValue, EndValue, Times, default, QuvoType, false);

    /// <summary>
    /// No_TimeScale travels unchanged to SetUpdate; with false the tween is set up exactly as by
    /// TweenLocalPositon.
    /// </summary>
    public static Tween QuvoLocalPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalPosition(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalPosition(DuiXiang, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalPosition(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    public static Tween QuvoLocalPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalPosition(DuiXiang, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    /// <summary>
    /// EndValue is a world position. Under an unrotated, unscaled parent at x = 10, an end x of 1
    /// stops at world x 1 here, but at world x 11 with TweenLocalPositon.
    /// </summary>
    public static Tween TweenPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        WorldPosition(DuiXiang.transform, startValue, EndValue, Times, QuvoType, false);

    public static Tween TweenPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        WorldPosition(DuiXiang, startValue, EndValue, Times, QuvoType, false);

    /// <summary>
    /// World moves come with an Ease only; WorldPosition has no curve parameter to pass one
    /// through.
    /// </summary>
    public static Tween QuvoPositon(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        WorldPosition(DuiXiang.transform, startValue, EndValue, Times, QuvoType, No_TimeScale);

    public static Tween QuvoPositon(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        WorldPosition(DuiXiang, startValue, EndValue, Times, QuvoType, No_TimeScale);

    /// <summary>
    /// EndValue is the final scale, not a factor: from (2, 2, 2) with an EndValue of (3, 3, 3) the
    /// transform ends at 3, not 6.
    /// </summary>
    public static Tween TweenLocalScale(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalScale(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, false);

    public static Tween TweenLocalScale(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalScale(DuiXiang, startValue, EndValue, Times, QuvoType, null, false);

    public static Tween TweenLocalScale(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalScale(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, false);

    public static Tween TweenLocalScale(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalScale(DuiXiang, startValue, EndValue, Times, default, QuvoType, false);

    public static Tween QuvoLocalScale(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalScale(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalScale(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalScale(DuiXiang, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalScale(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalScale(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    public static Tween QuvoLocalScale(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalScale(DuiXiang, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    /// <summary>Turns the local rotation the shortest way to the rotation of the Euler angles <paramref name="EndValue"/>.</summary>
    public static Tween TweenLocalRotation(SceneObject DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalRotation(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, false);

    /// <summary>
    /// The two ends have different types: the start is a quaternion, the end is Euler angles in a
    /// Vector3. A caller holding start angles has to convert them first.
    /// </summary>
    public static Tween TweenLocalRotation(Transform DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, Ease QuvoType) =>
        LocalRotation(DuiXiang, startValue, EndValue, Times, QuvoType, null, false);

    public static Tween TweenLocalRotation(SceneObject DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalRotation(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, false);

    public static Tween TweenLocalRotation(Transform DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalRotation(DuiXiang, startValue, EndValue, Times, default, QuvoType, false);

    public static Tween QuvoLocalRotation(SceneObject DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalRotation(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalRotation(Transform DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalRotation(DuiXiang, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalRotation(SceneObject DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalRotation(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    public static Tween QuvoLocalRotation(Transform DuiXiang, Quaternion? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalRotation(DuiXiang, startValue, EndValue, Times, default, QuvoType, No_TimeScale);

    /// <summary>Tweens the Euler angles as three numbers, so 350 to 10 goes the long way round; leaves the time-scale setting at the library's default.</summary>
    public static Tween TweenLocalEulerAngles(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalEulerAngles(DuiXiang.transform, startValue, EndValue, Times, default, QuvoType, null);

    /// <summary>
    /// The null in the last place is deliberate input for Configure: it skips SetUpdate, whereas
    /// false would call it.
    /// </summary>
    public static Tween TweenLocalEulerAngles(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, AnimationCurve QuvoType) =>
        LocalEulerAngles(DuiXiang, startValue, EndValue, Times, default, QuvoType, null);

    /// <summary>
    /// Takes an Ease, not a curve, and sets the time-scale mode explicitly even when No_TimeScale
    /// is false, which TweenLocalEulerAngles does not do.
    /// </summary>
    public static Tween QuvoLocalEulerAngles(SceneObject DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalEulerAngles(DuiXiang.transform, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    public static Tween QuvoLocalEulerAngles(Transform DuiXiang, Vector3? startValue, Vector3 EndValue, float Times, Ease QuvoType, bool No_TimeScale) =>
        LocalEulerAngles(DuiXiang, startValue, EndValue, Times, QuvoType, null, No_TimeScale);

    /// <summary>Moves local x from <paramref name="startValue"/> to <paramref name="endValue"/>; y and z stay at their values of the call.</summary>
    public static Tween TweenLocalMoveX(SceneObject DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType) =>
        LocalMoveAxis(DuiXiang.transform, 0, startValue, endValue, Times, QuvoType, false);

    /// <summary>
    /// The start is a plain float, so x is set on each call; to begin where the transform stands,
    /// pass its current localPosition.x.
    /// </summary>
    public static Tween TweenLocalMoveX(Transform DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType) =>
        LocalMoveAxis(DuiXiang, 0, startValue, endValue, Times, QuvoType, false);

    /// <summary>Moves local y from <paramref name="startValue"/> to <paramref name="endValue"/>; x and z stay at their values of the call.</summary>
    public static Tween TweenLocalMoveY(SceneObject DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType) =>
        LocalMoveAxis(DuiXiang.transform, 1, startValue, endValue, Times, QuvoType, false);

    public static Tween TweenLocalMoveY(Transform DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType) =>
        LocalMoveAxis(DuiXiang, 1, startValue, endValue, Times, QuvoType, false);

    /// <summary>
    /// The literal 0 picks x in LocalMoveAxis; the y forms pass 1.
    /// </summary>
    public static Tween QuvoLocalMoveX(SceneObject DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalMoveAxis(DuiXiang.transform, 0, startValue, endValue, Times, QuvoType, No_TimeScale);

    public static Tween QuvoLocalMoveX(Transform DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalMoveAxis(DuiXiang, 0, startValue, endValue, Times, QuvoType, No_TimeScale);

    public static Tween QuvoLocalMoveY(SceneObject DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalMoveAxis(DuiXiang.transform, 1, startValue, endValue, Times, QuvoType, No_TimeScale);

    public static Tween QuvoLocalMoveY(Transform DuiXiang, float startValue, float endValue, float Times, AnimationCurve QuvoType, bool No_TimeScale) =>
        LocalMoveAxis(DuiXiang, 1, startValue, endValue, Times, QuvoType, No_TimeScale);

    /// <summary>
    /// Shared end point of the local position overloads and of LocalMoveAxis. Callers supply either
    /// a meaningful ease with a null curve, or a curve with a default ease.
    /// </summary>
    private static Tween LocalPosition(Transform t, Vector3? start, Vector3 end, float times, Ease ease, AnimationCurve? curve, bool? independent)
    {
        // Null means "start from where it is". A zero vector is a real start value and moves the
        // transform to its local origin at once.
        if (start is { } s)
        {
            t.localPosition = s;
        }
        // The lambdas capture the transform, not a copy of its position, so the getter returns the
        // live value whenever the tween reads it. The start value must therefore be written before
        // this line to count.
        return Configure(Tweens.To(() => t.localPosition, v => t.localPosition = v, end, times), ease, curve, independent);
    }

    /// <summary>
    /// Same steps as LocalPosition on the world position, with a fixed null curve, so Configure
    /// takes the ease branch.
    /// </summary>
    private static Tween WorldPosition(Transform t, Vector3? start, Vector3 end, float times, Ease ease, bool independent)
    {
        if (start is { } s)
        {
            t.position = s;
        }
        return Configure(Tweens.To(() => t.position, v => t.position = v, end, times), ease, null, independent);
    }

    /// <summary>
    /// The plain bool converts to a non-null bool?, so Configure calls SetUpdate for each scale
    /// tween, with false as well as true.
    /// </summary>
    private static Tween LocalScale(Transform t, Vector3? start, Vector3 end, float times, Ease ease, AnimationCurve? curve, bool independent)
    {
        if (start is { } s)
        {
            t.localScale = s;
        }
        return Configure(Tweens.To(() => t.localScale, v => t.localScale = v, end, times), ease, curve, independent);
    }

    /// <summary>
    /// Interpolates the rotation itself, unlike LocalEulerAngles, which runs through the three
    /// angles as numbers.
    /// </summary>
    private static Tween LocalRotation(Transform t, Quaternion? start, Vector3 endEuler, float times, Ease ease, AnimationCurve? curve, bool independent)
    {
        if (start is { } s)
        {
            t.localRotation = s;
        }
        // The getter and setter work on a quaternion while the end is given in Euler angles; this
        // relies on the To overload that accepts that mix.
        return Configure(Tweens.To(() => t.localRotation, v => t.localRotation = v, endEuler, times), ease, curve, independent);
    }

    /// <summary>
    /// The one helper that is handed a null independent, by the TweenLocalEulerAngles overloads.
    /// </summary>
    private static Tween LocalEulerAngles(Transform t, Vector3? start, Vector3 end, float times, Ease ease, AnimationCurve? curve, bool? independent)
    {
        if (start is { } s)
        {
            t.localEulerAngles = s;
        }
        return Configure(Tweens.To(() => t.localEulerAngles, v => t.localEulerAngles = v, end, times), ease, curve, independent);
    }

    /// <summary>
    /// Turns a one-axis move into a full vector move. Axis 0 is x; any other value is treated as y.
    /// </summary>
    private static Tween LocalMoveAxis(Transform t, int axis, float start, float end, float times, AnimationCurve curve, bool independent)
    {
        // Has to be read before LocalPosition writes the start value, and supplies the components
        // that are held fixed.
        var p = t.localPosition;
        // With a local position of (1, 2, 3), axis 0, start 5 and end 9, from is (5, 2, 3) and to
        // is (9, 2, 3); with axis 1 they are (1, 5, 3) and (1, 9, 3).
        var from = axis == 0 ? new Vector3(start, p.y, p.z) : new Vector3(p.x, start, p.z);
        var to = axis == 0 ? new Vector3(end, p.y, p.z) : new Vector3(p.x, end, p.z);
        // The resulting tween writes all three components at each step, so changes made elsewhere
        // to the other two axes during the run are overwritten, including those of a second axis
        // tween on the same transform.
        return LocalPosition(t, from, to, times, default, curve, independent);
    }

    /// <summary>
    /// Last step of each helper. It changes the given tween and returns that same object, so
    /// callers can go on configuring it.
    /// </summary>
    private static Tween Configure(Tween tween, Ease ease, AnimationCurve? curve, bool? independent)
    {
        // The curve wins over the ease. If a caller passes a null curve despite the annotation,
        // the tween silently gets the default Ease value instead of failing.
        if (curve is not null)
        {
            tween.SetEase(curve);
        }
        else
        {
            tween.SetEase(ease);
        }
        // Three cases: null leaves the tween's setting untouched, false and true are both passed
        // to SetUpdate.
        if (independent is { } value)
        {
            tween.SetUpdate(value);
        }
        return tween;
    }
}
