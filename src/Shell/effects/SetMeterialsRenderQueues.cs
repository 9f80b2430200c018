using Tovra.Engine;

namespace TovraGame;

/// <summary>
/// Gives every material slot of the renderer a private copy with <see cref="renderQueue"/>, once, or after every
/// frame's updates with <c>isNeedLateUpdate</c>. A repeat keeps the copies the renderer still draws with and only
/// copies (and releases the old copy of) a slot whose material was replaced since.
/// </summary>
public sealed class SetMeterialsRenderQueues : Script
{
    public int renderQueue = 3001;

    private Material?[]? mMats;

    // Reused to read the slots without allocating in the per-frame repeat.
    private readonly List<Material?> drawn = [];

    [Serialized]
    private bool isNeedLateUpdate;

    protected override void Start() => Apply();

    protected override void LateUpdate()
    {
        if (isNeedLateUpdate)
        {
            Apply();
        }
    }

    protected override void OnDestroy() => mMats = null;

    private void Apply()
    {
        var renderer = EffectRenderers.On(sceneObject);
        if (renderer is null)
        {
            return;
        }
        var count = renderer.sharedMaterialCount;
        if (mMats is not null && mMats.Length == count && StillDrawn(renderer))
        {
            foreach (var copy in mMats)
            {
                copy!.renderQueue = renderQueue;
            }
            return;
        }
        var previous = mMats;
        var instances = renderer.materials;
        mMats = new Material?[instances.Length];
        for (var i = 0; i < count; i++)
        {
            if (instances[i] is { } instance)
            {
                mMats[i] = new Material(instance) { renderQueue = renderQueue };
            }
        }
        renderer.materials = mMats;
        Release(previous);
    }

    private bool StillDrawn(Renderer renderer)
    {
        renderer.GetSharedMaterials(drawn);
        for (var i = 0; i < mMats!.Length; i++)
        {
            if (mMats[i] is not { } copy || !copy || !ReferenceEquals(drawn[i], copy))
            {
                return false;
            }
        }
        return true;
    }

    // Copies of an earlier application that no slot draws with any more.
    private void Release(Material?[]? previous)
    {
        if (previous is null)
        {
            return;
        }
        foreach (var copy in previous)
        {
            if (copy is not null && copy && Array.IndexOf(mMats!, copy) < 0)
            {
                Destroy(copy);
            }
        }
    }
}
