using Tovra.Engine;

/// <summary>Shows either the mini-game objects or the application objects, as the game logic says.</summary>
public class ZuoLuoMiNiGameShower : Script
{
    public List<SceneObject?>? Mini;
    public List<SceneObject?>? App;

    public void SetCurState(bool isInList)
    {
        BuildVariant.Show(Mini, isInList);
        BuildVariant.Show(App, !isInList);
    }
}
