using Tovra.Engine;
using Tovra.Tweening;

/// <summary>
/// Keeps an object drifting to random offsets, alternating sides: one tween on the local x of the horizontal
/// object, one on the local y of the vertical object, and the longer of the two starts the next step.
/// </summary>
public class TweenPosRandom : Script
{
    [Serialized] private Transform? Gobj_Y;
    [Serialized] private Transform? Gobj_X;
    [Serialized] private float minX = 20f;
    [Serialized] private float maxX = 40f;
    [Serialized] private float minY = 20f;
    [Serialized] private float maxY = 20f;
    [Serialized] private float duration4Pixel = 0.05f;
    [Serialized] private AnimationCurve? curveX;
    [Serialized] private AnimationCurve? curveY;
    private Tween? currentX;
    private Tween? currentY;
    [Serialized] private bool isLeftX;
    [Serialized] private bool isLeftY;

    // Made once, so a drift step allocates only its two tweens.
    private Func<float>? readX;
    private Action<float>? writeX;
    private Func<float>? readY;
    private Action<float>? writeY;
    private Action? nextStep;

    /// <summary>The running horizontal and vertical tweens, none while disabled.</summary>
    public Tween? CurrentX => currentX;

    public Tween? CurrentY => currentY;

    /// <summary>Sets the drift ranges and the seconds per unit of offset.</summary>
    public void SetRanges(float minimumX, float maximumX, float minimumY, float maximumY, float secondsPerUnit)
    {
        minX = minimumX;
        maxX = maximumX;
        minY = minimumY;
        maxY = maximumY;
        duration4Pixel = secondsPerUnit;
    }

    protected override void OnEnable()
    {
        if (!Gobj_Y)
        {
            Gobj_Y = transform;
        }
        if (!Gobj_X)
        {
            Gobj_X = transform.GetChild(0);
        }
        DriftStep();
    }

    protected override void OnDisable()
    {
        currentX?.Kill();
        currentY?.Kill();
        currentX = null;
        currentY = null;
    }

    private void DriftStep()
    {
        var (lowX, highX) = isLeftX ? (-maxX, -minX) : (minX, maxX);
        isLeftX = !isLeftX;
        var (lowY, highY) = isLeftY ? (-maxY, -minY) : (minY, maxY);
        isLeftY = !isLeftY;
        var x = (float)(RandomEx.ForLoopNextDouble() * (highX - lowX)) + lowX;
        var y = (float)(RandomEx.ForLoopNextDouble() * (highY - lowY)) + lowY;

        readX ??= () => Gobj_X!.localPosition.x;
        writeX ??= value => Gobj_X!.localPosition = Gobj_X.localPosition with { x = value };
        readY ??= () => Gobj_Y!.localPosition.y;
        writeY ??= value => Gobj_Y!.localPosition = Gobj_Y.localPosition with { y = value };
        nextStep ??= DriftStep;

        currentX = Tweens.To(readX, writeX, x, MathF.Abs(x) * duration4Pixel).SetEase(curveX);
        currentY = Tweens.To(readY, writeY, y, MathF.Abs(y) * duration4Pixel).SetEase(curveY);
        (MathF.Abs(x) > MathF.Abs(y) ? currentX : currentY).OnComplete(nextStep);
    }
}
