/*
 * Checks that objects created by scripts while their scene is being torn down disappear with that
 * scene. A script from a JSON document makes a new object in OnDisable or in OnDestroy, and the
 * scene goes either by a direct unload or because another one is loaded. The new objects are kept
 * in a static list so the test can still look at them afterwards.
 */
namespace Tovra.Engine.Tests.Scenes;

/// <summary>Leaves a fresh object behind when it is switched off or destroyed.</summary>
public class LeavesDebris : Script
{
    public static readonly List<SceneObject> Debris = [];

    /// <summary>
    /// Picks the one callback that leaves an object, so a teardown yields exactly one.
    /// </summary>
    public bool onDisable;

    protected override void OnDisable()
    {
        if (onDisable)
        {
            Debris.Add(new SceneObject("debris"));
        }
    }

    protected override void OnDestroy()
    {
        if (!onDisable)
        {
            Debris.Add(new SceneObject("debris"));
        }
    }
}

[Collection("Engine")]
public class SceneUnloadTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it(bool onDisable, bool byLoadingAnother)
    {
        using var engine = TestEngine.Start();
        LeavesDebris.Debris.Clear();
        var document = """
            {"name": "Old", "objects": [{"name": "Holder", "components": [
              {"type": "Tovra.Engine.Tests.Scenes.LeavesDebris", "fields": {"onDisable": SWITCH}}]}]}
            """.Replace("SWITCH", onDisable ? "true" : "false", StringComparison.Ordinal);
        var old = SceneManager.LoadSceneFromJson(document, "old");
        if (byLoadingAnother)
        {
            SceneManager.LoadSceneFromJson("""{"name": "New", "objects": [{"name": "Fresh"}]}""", "new");
        }
        else
        {
            SceneManager.UnloadScene(old);
        }
        var debris = Assert.Single(LeavesDebris.Debris);
        // The list still holds the reference, so the engine's own comparison with null is used,
        // which is true for a destroyed object.
        Assert.True(debris == null);
        Assert.Null(SceneObject.Find("debris"));
        Assert.Equal(0, old.rootCount);
    }
}
