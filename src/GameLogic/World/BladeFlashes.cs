using Tovra.Engine;
using TovraGame;

/// <summary>
/// The blade flash of a strike, from the package's flash document (<c>Assets/Effects/DaoGuang.prefab</c>): a copy shows
/// the variant of the strike's direction at that direction's place in front of the hero, then goes. The result screen
/// shows the flash's result arrangement. Without the document a strike simply has no flash.
/// </summary>
public sealed class BladeFlashes
{
    public const float FlashSeconds = 0.35f;
    private readonly SceneObject? template;
    private int alternate;

    public BladeFlashes(SceneObject parent, string? document)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (Load(document, parent, "DaoGuang template") is { } loaded)
        {
            template = loaded;
            template.SetActive(false);
        }
    }

    /// <summary>The strike direction: where the hero is moving, else alternating sides at the hero's height.</summary>
    public static DaoGuangType DirectionOf(RunSimulation run, int alternate)
    {
        ArgumentNullException.ThrowIfNull(run);
        var target = RunSimulation.LaneX(run.Lane, run.Level.LaneWidth);
        var left = run.X > target + 0.05f || (Math.Abs(run.X - target) <= 0.05f && alternate % 2 == 0);
        return run.Y > 0.3f ? (left ? DaoGuangType.LeftUp : DaoGuangType.RightUp)
            : run.IsSliding ? (left ? DaoGuangType.LeftDown : DaoGuangType.RightDown)
            : left ? DaoGuangType.left : DaoGuangType.Right;
    }

    /// <summary>Shows a flash for a strike now.</summary>
    public DaoGuangType? Show(Transform hero, RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(hero);
        if (template is null || !template)
        {
            return null;
        }
        var type = DirectionOf(run, alternate++);
        var flash = EngineObject.Instantiate(template, hero);
        flash.name = "DaoGuang " + type;
        flash.SetActive(true);
        if (flash.GetComponent<DaoGuangVectorControl>() is { } control)
        {
            flash.GetComponent<DaoGuangShowPrefeb>()?.SetNeedShowPrefeb(type);
            flash.transform.localPosition = control.GetLocPosition(type) + new Vector3(0f, 1.1f, 1.2f);
            flash.transform.localEulerAngles = control.GetEulerAngles(type);
        }
        EngineObject.Destroy(flash, FlashSeconds);
        return type;
    }

    /// <summary>The flash's result arrangement under <paramref name="parent"/>, for the result screen.</summary>
    public static SceneObject? ShowResult(SceneObject parent, string? document)
    {
        var flash = Load(document, parent, "DaoGuang result");
        flash?.GetComponent<DaoGuangVectorControl>()?.SetJieSuanDaoGuang();
        return flash;
    }

    private static SceneObject? Load(string? document, SceneObject parent, string name)
    {
        if (string.IsNullOrEmpty(document))
        {
            return null;
        }
        try
        {
            var scene = SceneManager.LoadSceneFromJson(document, "DaoGuang.prefab", LoadSceneMode.Additive);
            var flash = scene.GetRootSceneObjects()[0];
            flash.name = name;
            flash.transform.SetParent(parent.transform, worldPositionStays: false);
            return flash;
        }
        catch (SceneDocumentException e)
        {
            Log.Warning("Runner===the blade flash document cannot be read, strikes show no flash: " + e.Message);
            return null;
        }
    }
}
