using Tovra.Engine;

/// <summary>
/// As <see cref="RoadMainTexture"/>, on the road piece's own material instance: only this piece changes, and the
/// instance is destroyed with the component.
/// </summary>
public sealed class RoadMainTextureForInstance : RoadTextureComponent<RoadMainTextureForInstance>
{
    /// <summary>The <see cref="RoadMainTexture"/> on <paramref name="gobj"/> itself, added when there is none (children are not searched).</summary>
    public static RoadMainTexture? Get(SceneObject? gobj)
    {
        if (gobj is null || !gobj)
        {
            return null;
        }
        var found = gobj.GetComponent<RoadMainTexture>();
        return found is not null && found ? found : gobj.AddComponent<RoadMainTexture>();
    }

    private protected override (Material? Material, bool Made) TakeMaterial(MeshRenderer renderer) => (renderer.material, true);

    private protected override void SetUpDone() => Log.Info("gameObject.name===" + sceneObject.name);
}
