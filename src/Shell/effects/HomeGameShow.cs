using Tovra.Engine;

/// <summary>Shows different objects in the game scene, at home and on the result screen, once, when created.</summary>
public class HomeGameShow : Script
{
    public SceneObject? InGameHide;
    public SceneObject? InHomeHide;
    public SceneObject? ShowInRest;

    protected override void Awake()
    {
        var hide = !GameLogicPlace.InGameScene;
        if (InHomeHide && InGameHide)
        {
            InHomeHide!.SetActive(hide);
            InGameHide!.SetActive(!hide);
            if (ShowInRest)
            {
                ShowInRest!.SetActive(false);
            }
        }
        if (ShowInRest && GameLogicPlace.InResult)
        {
            ShowInRest!.SetActive(true);
            InGameHide!.SetActive(false);
            InHomeHide!.SetActive(false);
        }
    }
}
