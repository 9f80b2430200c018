using Tovra.Engine;

/// <summary>
/// What one combine made for its target and nobody else owns: the combined mesh, the atlas, the merged
/// material and the material copies handed to the renderer. Released when the target is combined again or
/// destroyed, so outfit changes leak nothing.
/// </summary>
internal sealed class CombinedSkinResources : Script
{
    private readonly List<EngineObject> owned = [];

    public int Count => owned.Count;

    public void Adopt(EngineObject? resource)
    {
        if (resource is not null && !owned.Contains(resource))
        {
            owned.Add(resource);
        }
    }

    /// <summary>Hands over everything adopted so far and forgets it (a re-combine releases it once its result is built).</summary>
    public EngineObject[] TakeAll()
    {
        var all = owned.ToArray();
        owned.Clear();
        return all;
    }

    /// <summary>Destroys everything adopted so far, at once: the renderer that used it is already gone.</summary>
    public void Release()
    {
        foreach (var resource in owned)
        {
            DestroyImmediate(resource);
        }
        owned.Clear();
    }

    protected override void OnDestroy() => Release();
}
