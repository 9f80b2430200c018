namespace Tovra.Engine;

/// <summary>A bundle being opened on a worker thread; <see cref="assetBundle"/> is made on the main thread once done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    private readonly Task<(BundleContents? Contents, string? Error)> work;
    private readonly string source;
    private AssetBundle? bundle;
    private bool created;

    internal AssetBundleCreateRequest(Task<(BundleContents?, string?)> work, string source)
    {
        this.work = work;
        this.source = source;
    }

    /// <summary>A request that is already complete, for callers that opened the bundle synchronously.</summary>
    public AssetBundleCreateRequest(AssetBundle? bundle)
    {
        work = Task.FromResult<(BundleContents?, string?)>((null, null));
        source = bundle?.name ?? "";
        this.bundle = bundle;
        created = true;
    }

    public override bool isDone => work.IsCompleted;

    /// <summary>The opened bundle, or null while running or when opening failed.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            if (!work.IsCompleted)
            {
                return null;
            }
            if (!created)
            {
                created = true;
                var (contents, error) = work.IsCompletedSuccessfully ? CompletedTask.ResultOf(work) : (null, work.Exception?.GetBaseException().Message);
                bundle = AssetBundle.Create(contents, source, error);
            }
            return bundle;
        }
    }
}
