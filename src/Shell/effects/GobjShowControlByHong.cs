using Tovra.Engine;

/// <summary>Shows the domestic variant of an object and hides the overseas one, each time it is enabled.</summary>
public class GobjShowControlByHong : Script
{
    public SceneObject? curHaiWaiGobj;
    public SceneObject? curGuoNeiGobj;

    protected override void OnEnable()
    {
        curHaiWaiGobj!.SetActive(false);
        curGuoNeiGobj!.SetActive(true);
    }
}
