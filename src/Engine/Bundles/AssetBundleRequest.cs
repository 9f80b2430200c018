namespace Tovra.Engine;

/// <summary>An asset loaded from a bundle; complete when handed out.</summary>
public sealed class AssetBundleRequest(EngineObject? asset) : AsyncOperation
{
    public override bool isDone => true;

    /// <summary>The asset, or null when it could not be loaded.</summary>
    public EngineObject? asset { get; } = asset;
}
