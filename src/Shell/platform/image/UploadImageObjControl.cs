using Tovra.Engine;
using Tovra.Engine.Hosting;

/// <summary>
/// The players' own images on customisable parts: for every registered part id, the material with its
/// default texture and the local image, switched between the two. The image files are kept by the game
/// logic's "UploadPhotoManager", called by name.
/// </summary>
public sealed class UploadImageObjControl : Script
{
    public const string suffixName = "byte";
    public const string PhotoManagerType = "UploadPhotoManager";

    public static readonly int MainTex = Shader.PropertyToID("_MainTex");

    public static Dictionary<string, PartUploadImageState> mCachePartUploadImageState = new(StringComparer.Ordinal);

    private static UploadImageObjControl? _shareInstance;

    static UploadImageObjControl() => EngineState.OnReset(static () =>
    {
        _shareInstance = null;
        mCachePartUploadImageState = new Dictionary<string, PartUploadImageState>(StringComparer.Ordinal);
    });

    /// <summary>The shared component, created on first use and kept across scene changes.</summary>
    public static UploadImageObjControl ShareInstance
    {
        get
        {
            if (!_shareInstance)
            {
                var holder = new SceneObject(nameof(UploadImageObjControl));
                _shareInstance = holder.AddComponent<UploadImageObjControl>();
                DontDestroyOnLoad(holder);
            }
            return _shareInstance!;
        }
    }

    public static string FileNameOf(string partId) => partId + "." + suffixName;

    /// <summary>
    /// Registers a part (the first registration of an id wins) and shows its stored image once the game logic
    /// has loaded it; returns at its first wait.
    /// </summary>
    public static async void AddToCachePartUploadImageState(string partId, Material? targetMat, Texture2D? originalTex2D)
    {
        if (mCachePartUploadImageState.ContainsKey(partId))
        {
            return;
        }
        var state = new PartUploadImageState { TargetMat = targetMat };
        mCachePartUploadImageState[partId] = state;
        try
        {
            var texture = targetMat?.GetTexture(MainTex);
            if (!texture)
            {
                targetMat?.SetTexture(MainTex, originalTex2D);
                texture = originalTex2D;
            }
            state.OriginalTexture2D = texture;
            var load = HotDllLoader.GetDefaultHotDllStaticMethod<Task<Texture2D?>>(PhotoManagerType, "LoadImageFromLocalAsync", FileNameOf(partId));
            var local = load is null ? null : await load;
            state.LocalTexture2D = local;
            if (local)
            {
                targetMat?.SetTexture(MainTex, local);
                state.ViewState = ViewState.Local;
            }
            else
            {
                state.ViewState = ViewState.Original;
            }
        }
        catch (Exception e)
        {
            // The record stays, showing the default texture.
            Log.Error("UploadImageObjControl: loading the image of part " + partId + " failed: " + e.Message);
            ResetToOriginal(state);
        }
    }

    /// <summary>Shows a new player image on a registered part at once, then asks the game logic to store it.</summary>
    public void UploadImageAndChangeToLocal(string partId, Texture2D tex2D, Action? complete)
    {
        if (!mCachePartUploadImageState.TryGetValue(partId, out var state))
        {
            return;
        }
        state.LocalTexture2D = tex2D;
        state.ViewState = ViewState.Local;
        state.TargetMat?.SetTexture(MainTex, tex2D);
        HotDllLoader.CallDefaultHotDllStaticMethod(PhotoManagerType, "SaveImageToLocal", tex2D, FileNameOf(partId));
        complete?.Invoke();
    }

    /// <summary>Shows the default texture again and asks the game logic to delete the stored image.</summary>
    public void ResetMatToOriginalAndDeleteLocal(string partId, Action? complete)
    {
        if (!mCachePartUploadImageState.TryGetValue(partId, out var state))
        {
            return;
        }
        ResetToOriginal(state);
        state.LocalTexture2D = null;
        HotDllLoader.CallDefaultHotDllStaticMethod(PhotoManagerType, "DeleteLocalImage", FileNameOf(partId));
        complete?.Invoke();
    }

    protected override void OnApplicationQuit()
    {
        foreach (var state in mCachePartUploadImageState.Values)
        {
            ResetToOriginal(state);
        }
    }

    private static void ResetToOriginal(PartUploadImageState state)
    {
        if (state.ViewState == ViewState.Original)
        {
            return;
        }
        state.TargetMat?.SetTexture(MainTex, state.OriginalTexture2D);
        state.ViewState = ViewState.Original;
    }
}
