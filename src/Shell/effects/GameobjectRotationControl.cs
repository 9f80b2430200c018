using Tovra.Engine;
using Tovra.Tweening;

/// <summary>
/// Turns a model in a UI view by horizontal finger drag, lets it spin out after release, and two seconds of
/// real time after the last drag turns it back to face front.
/// </summary>
public class GameobjectRotationControl : Script
{
    /// <summary>Seconds of real time without a drag before the model turns back.</summary>
    public const float ReturnDelay = 2f;

    [Serialized] private Transform? target;

    /// <summary>Degrees of turn per pixel of horizontal drag.</summary>
    public float speed = 0.5f;

    /// <summary>Seconds for a full 360° return.</summary>
    public float BackSpeed = 1f;

    /// <summary>Fraction of the spin removed per frame after release.</summary>
    public float rotate_Lerp = 0.2f;

    private float rotate_Result;
    private float lastDragTime;
    private Tween? backTween;
    private bool canTween;
    private float tweenTime;
    private float tweenEnd;
    private bool CanMove = true;
    private float originalLerp;
    private Func<Vector3>? readAngles;
    private Action<Vector3>? writeAngles;
    private Action? finishReturn;

    /// <summary>The finger phases of a drag.</summary>
    public enum FingerStyle
    {
        Down = 0,
        Moving = 1,
        Up = 2,
    }

    public FingerStyle current_FingerStyle { get; protected set; } = FingerStyle.Down;

    /// <summary>The model that turns (the own transform unless set).</summary>
    public Transform? Target => target;

    /// <summary>The current spin in degrees per frame.</summary>
    public float RotateResult => rotate_Result;

    public void SetCanMove(bool isCan) => CanMove = isCan;

    public void SetLerp(float lerp)
    {
        if (rotate_Lerp != lerp)
        {
            rotate_Lerp = lerp;
        }
    }

    public void ResetLerp() => rotate_Lerp = originalLerp;

    /// <summary>Stops spin and return and faces the model front.</summary>
    public void ResetRotation()
    {
        canTween = false;
        rotate_Result = 0f;
        if (!target)
        {
            target = transform;
        }
        target!.localRotation = Quaternion.identity;
        backTween?.Kill();
        backTween = null;
    }

    public void RestRoleUiModelRoationZero()
    {
        if (target)
        {
            target!.localRotation = Quaternion.identity;
        }
    }

    /// <summary>The yaw a model at <paramref name="nowAngle"/> returns to: the nearer whole turn (a half turn goes back).</summary>
    public float GetRoationDestion(float nowAngle)
    {
        // The remainder keeps the sign of the angle; a negative one is mirrored so it, too, goes to the nearer turn.
        var a = nowAngle % 360f;
        if (MathF.Abs(a) <= 180f)
        {
            return nowAngle - a;
        }
        return a < 0f ? nowAngle - (360f + a) : nowAngle + (360f - a);
    }

    public void OnDragStart() => current_FingerStyle = FingerStyle.Down;

    public void OnDragEnd() => current_FingerStyle = FingerStyle.Up;

    /// <summary>One drag step of <paramref name="delta"/> pixels.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (!CanMove)
        {
            return;
        }
        current_FingerStyle = FingerStyle.Moving;
        if (backTween is not null && backTween.IsActive() && backTween.IsPlaying())
        {
            return;
        }
        // The toolkit never turns a drag into a click (a release after dragging ends the drag instead),
        // so there is no pending click to cancel here.
        canTween = true;
        rotate_Result = -delta.x * speed;
        lastDragTime = Time.realtimeSinceStartup;
        Turn(rotate_Result);
    }

    protected override void Awake()
    {
        originalLerp = rotate_Lerp;
        ResetRotation();
    }

    protected override void OnDisable() => ResetRotation();

    protected override void OnDestroy()
    {
        canTween = false;
        rotate_Result = 0f;
        backTween?.Kill();
        backTween = null;
    }

    protected override void Update()
    {
        if (!CanMove)
        {
            return;
        }
        if (canTween && Time.realtimeSinceStartup - lastDragTime >= ReturnDelay)
        {
            StartReturn();
        }
        if (current_FingerStyle == FingerStyle.Up && target && rotate_Result != 0f)
        {
            rotate_Result *= 1f - Mathf.Clamp01(rotate_Lerp);
            Turn(rotate_Result);
        }
    }

    private void StartReturn()
    {
        canTween = false;
        backTween?.Kill();
        var yaw = target!.localEulerAngles.y;
        tweenEnd = GetRoationDestion(yaw);
        tweenTime = BackSpeed * MathF.Abs(yaw - tweenEnd) / 360f;
        readAngles ??= () => target!.localEulerAngles;
        writeAngles ??= value => target!.localEulerAngles = value;
        finishReturn ??= () => target!.localEulerAngles = new Vector3(0f, tweenEnd, 0f);
        backTween = Tweens.To(readAngles, writeAngles, new Vector3(0f, tweenEnd, 0f), tweenTime).OnComplete(finishReturn);
    }

    // About the parent's vertical axis.
    private void Turn(float degrees) => target!.localRotation = Quaternion.AngleAxis(degrees, Vector3.up) * target.localRotation;
}
