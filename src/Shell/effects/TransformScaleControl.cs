using Tovra.Engine;

/// <summary>Pins an object's local scale to <see cref="Scale"/> after every frame's updates.</summary>
public class TransformScaleControl : Script
{
    public Vector3 Scale = new(0.95f, 0.95f, 0.95f);
    public Vector3 TargetScale;
    public Transform? NeedControlTran;

    /// <summary>Local scale := <see cref="TargetScale"/> at once.</summary>
    public void SetTarget() => NeedControlTran!.localScale = TargetScale;

    protected override void Awake() => NeedControlTran = transform;

    protected override void LateUpdate()
    {
        TargetScale = Scale;
        if ((NeedControlTran!.localScale - TargetScale).sqrMagnitude >= 1e-10f)
        {
            NeedControlTran.localScale = TargetScale;
        }
    }
}
