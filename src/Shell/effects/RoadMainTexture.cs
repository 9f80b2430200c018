using Tovra.Engine;

/// <summary>
/// Swaps the main texture and colour of a road piece's shared material when the game logic announces a new road
/// look, so every piece that shares the material changes with it. It owns nothing.
/// </summary>
public sealed class RoadMainTexture : RoadTextureComponent<RoadMainTexture>
{
    /// <summary>The road component on <paramref name="gobj"/>, else the first one below it, else a new one on it.</summary>
    public static RoadMainTexture? Get(SceneObject? gobj)
    {
        if (gobj is null || !gobj)
        {
            return null;
        }
        var found = gobj.GetComponent<RoadMainTexture>() ?? gobj.GetComponentInChildren<RoadMainTexture>(includeInactive: true);
        return found is not null && found ? found : gobj.AddComponent<RoadMainTexture>();
    }

    private protected override (Material? Material, bool Made) TakeMaterial(MeshRenderer renderer) => (renderer.sharedMaterial, false);
}
