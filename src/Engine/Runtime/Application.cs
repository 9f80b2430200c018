using System.Globalization;

namespace Tovra.Engine;

/// <summary>Process-wide application settings and services that game code reads; hosts set them through <see cref="Hosting.ApplicationHost"/>.</summary>
public static class Application
{
    private static string? persistentDataPathOverride;
    private static string? streamingAssetsPathOverride;
    private static Action? quittingHandlers;

    /// <summary>Frames per second the host aims for; -1 lets the platform decide.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static bool runInBackground { get; set; }

    internal static SystemLanguage? systemLanguageOverride { get; set; }

    /// <summary>The device language, from the current UI culture unless overridden.</summary>
    public static SystemLanguage systemLanguage =>
        systemLanguageOverride ?? SystemLanguageDetector.FromCultureName(CultureInfo.CurrentUICulture.Name);

    /// <summary>Folder for data that survives restarts (preferences, device id, caches).</summary>
    public static string persistentDataPath
    {
        get => persistentDataPathOverride ?? DefaultPersistentDataPath();
        internal set => persistentDataPathOverride = value;
    }

    /// <summary>Read-only content shipped next to the executable.</summary>
    public static string streamingAssetsPath
    {
        get => streamingAssetsPathOverride ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        internal set => streamingAssetsPathOverride = value;
    }

    internal static Action<string>? openUrlHandler { get; set; }

    public static bool isPlaying { get; internal set; } = true;

    public static bool isQuitRequested { get; private set; }

    public static RuntimePlatform platform { get; internal set; } = DefaultPlatform();

    /// <summary>The installed application version, set by the host.</summary>
    public static string version { get; internal set; } = "0.0.0";

    /// <summary>Raised once, when <see cref="Quit"/> is first called.</summary>
    public static event Action quitting
    {
        add => quittingHandlers += value;
        remove => quittingHandlers -= value;
    }

    /// <summary>Opens a link the way the host decides (browser, store page); without a host handler the link is logged.</summary>
    public static void OpenURL(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return;
        }
        var handler = openUrlHandler;
        if (handler is null)
        {
            Log.Info("OpenURL: " + WithoutSecrets(url));
            return;
        }
        handler(url);
    }

    /// <summary>Asks the host to stop: raises <see cref="quitting"/> once and saves the preferences.</summary>
    public static void Quit()
    {
        if (isQuitRequested)
        {
            return;
        }
        isQuitRequested = true;
        var handlers = quittingHandlers;
        if (handlers is not null)
        {
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action)handler)();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        Preferences.Save();
    }

    internal static void ResetState()
    {
        targetFrameRate = -1;
        runInBackground = false;
        systemLanguageOverride = null;
        persistentDataPathOverride = null;
        streamingAssetsPathOverride = null;
        openUrlHandler = null;
        isPlaying = true;
        isQuitRequested = false;
        quittingHandlers = null;
        platform = DefaultPlatform();
        version = "0.0.0";
        SystemInfo.ResetState();
    }

    /// <summary>Scheme, host and path only: query strings and user info may carry tokens.</summary>
    internal static string WithoutSecrets(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host))
        {
            return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
        }
        var end = url.IndexOfAny(['?', '#']);
        return end < 0 ? url : url[..end];
    }

    private static string DefaultPersistentDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "tovra");
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "tovra");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "tovra");
    }

    private static RuntimePlatform DefaultPlatform() =>
        OperatingSystem.IsAndroid() ? RuntimePlatform.Android
        : OperatingSystem.IsIOS() ? RuntimePlatform.IPhonePlayer
        : OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
