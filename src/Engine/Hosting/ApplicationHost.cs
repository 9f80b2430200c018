namespace Tovra.Engine.Hosting;

/// <summary>
/// What the host tells the engine about the installed application: platform, version, data folders, the
/// device language and how links open. Game code reads the same values from <see cref="Application"/>.
/// </summary>
public static class ApplicationHost
{
    public static RuntimePlatform Platform
    {
        get => Application.platform;
        set => Application.platform = value;
    }

    /// <summary>The installed application version.</summary>
    public static string Version
    {
        get => Application.version;
        set => Application.version = value;
    }

    /// <summary>Folder for data that survives restarts (preferences, device id, caches).</summary>
    public static string PersistentDataPath
    {
        get => Application.persistentDataPath;
        set => Application.persistentDataPath = value;
    }

    /// <summary>Read-only content shipped next to the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => Application.streamingAssetsPath;
        set => Application.streamingAssetsPath = value;
    }

    /// <summary>The folder that <see cref="Resources.Load{T}"/> reads built-in resources from.</summary>
    public static string ResourcesPath
    {
        get => Resources.RootPath;
        set => Resources.RootPath = value;
    }

    /// <summary>Replaces the detected device language when set.</summary>
    public static SystemLanguage? SystemLanguageOverride
    {
        get => Application.systemLanguageOverride;
        set => Application.systemLanguageOverride = value;
    }

    /// <summary>Opens a link for <see cref="Application.OpenURL"/> (browser, store page). Null logs the link instead.</summary>
    public static Action<string>? OpenUrlHandler
    {
        get => Application.openUrlHandler;
        set => Application.openUrlHandler = value;
    }

    public static bool IsPlaying
    {
        get => Application.isPlaying;
        set => Application.isPlaying = value;
    }
}
