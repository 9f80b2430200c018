using Tovra.Engine;

/// <summary>
/// Gives every material slot of the renderer a private copy with <see cref="renderQueue"/>, once, or after every
/// frame's updates with <c>isNeedLateUpdate</c>. A repeat keeps the copies the renderer still draws with and only
/// copies a slot whose material was replaced since, releasing the copy it had there.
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
        if (mMats is not null && mMats.Length == renderer.sharedMaterialCount)
        {
            Repeat(renderer);
            return;
        }
        var instances = renderer.materials;
        mMats = new Material?[instances.Length];
        for (var i = 0; i < instances.Length; i++)
        {
            if (instances[i] is { } instance)
            {
                mMats[i] = new Material(instance) { renderQueue = renderQueue };
            }
        }
        renderer.materials = mMats;
    }

    // Slots still drawn with this component's copies only get the queue again; a replaced slot gets a copy of its new material.
    private void Repeat(Renderer renderer)
    {
        renderer.GetSharedMaterials(drawn);
        var replaced = false;
        for (var i = 0; i < mMats!.Length; i++)
        {
            var copy = mMats[i];
            if (copy is not null && copy && ReferenceEquals(drawn[i], copy))
            {
                copy.renderQueue = renderQueue;
                continue;
            }
            mMats[i] = drawn[i] is { } material ? new Material(material) { renderQueue = renderQueue } : null;
            if (copy is not null && copy)
            {
                Destroy(copy);
            }
            replaced = true;
        }
        if (replaced)
        {
            renderer.sharedMaterials = mMats;
        }
    }
}
