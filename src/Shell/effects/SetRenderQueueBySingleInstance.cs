using Tovra.Engine;

/// <summary>Sets <see cref="renderQueue"/> on the renderer's own material instance (which the renderer owns).</summary>
public sealed class SetRenderQueueBySingleInstance : Script
{
    public int renderQueue = 3001;

    // Never made here: the instance belongs to the renderer. Kept so a copy made by this component would be released.
    private Material? mMat;

    protected override void Start()
    {
        var renderer = EffectRenderers.On(sceneObject);
        if (renderer is null || renderer.sharedMaterial is null)
        {
            return;
        }
        renderer.material!.renderQueue = renderQueue;
    }

    protected override void OnDestroy()
    {
        if (mMat is not null && mMat)
        {
            Destroy(mMat);
        }
        mMat = null;
    }
}
