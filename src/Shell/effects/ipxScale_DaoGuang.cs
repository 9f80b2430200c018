using Tovra.Engine;
using Tovra.Shell;

/// <summary>On a tall screen (the game logic's flag), shifts a flash and scales it down, once per creation.</summary>
public sealed class ipxScale_DaoGuang : Script
{
    public Transform? Win;
    public float Scale = 0.9f;
    public float YPosOffset;
    public bool NeedX;
    public float XPosOffset;

    protected override void Awake()
    {
        if (Win is null || !Win)
        {
            Win = transform;
        }
        if (!HotGameLogic.IsShiPeiGao)
        {
            return;
        }
        Win.localPosition += new Vector3(NeedX ? XPosOffset : 0f, YPosOffset, 0f);
        Win.localScale *= Scale;
    }
}
