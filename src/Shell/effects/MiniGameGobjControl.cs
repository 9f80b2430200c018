using Tovra.Engine;
using TovraGame;

/// <summary>Shows the objects of the installed application and hides those of the mini-game build, when created.</summary>
public class MiniGameGobjControl : Script
{
    public List<SceneObject?>? Mini;
    public List<SceneObject?>? App;

    protected override void Awake()
    {
        BuildVariant.Show(Mini, false);
        BuildVariant.Show(App, true);
    }
}
