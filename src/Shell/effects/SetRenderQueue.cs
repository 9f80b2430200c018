using Tovra.Engine;

/// <summary>Gives the renderer a private copy of its material with <see cref="renderQueue"/>; the copy dies with the component.</summary>
public sealed class SetRenderQueue : Script
{
    public int renderQueue = 3001;

    private Material? mMat;

    protected override void Start()
    {
        var renderer = EffectRenderers.On(sceneObject);
        var shared = renderer?.sharedMaterial;
        if (renderer is null || shared is null)
        {
            return;
        }
        mMat = new Material(shared) { renderQueue = renderQueue };
        renderer.material = mMat;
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
