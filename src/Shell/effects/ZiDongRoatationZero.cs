using Tovra.Engine;

/// <summary>Keeps an object's world rotation at zero every frame, however its parents turn.</summary>
public class ZiDongRoatationZero : Script
{
    public Transform? SelfTransform;

    protected override void Awake()
    {
        if (!SelfTransform)
        {
            SelfTransform = transform;
        }
    }

    protected override void Update() => SelfTransform!.eulerAngles = Vector3.zero;
}
