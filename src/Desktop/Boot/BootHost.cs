using Tovra.ContentServer;
using Tovra.Desktop.Demo;
using Tovra.Desktop.Hosting;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages;
using Tovra.Shell;

namespace Tovra.Desktop.Boot;

/// <summary>
/// Everything the phone would have before the boot scene starts: the build settings, the host
/// application's answers and, for the demo, a published package on a content server of its own.
/// </summary>
public sealed class BootHost : IAsyncDisposable
{
    /// <summary>The preference that holds the player's language once the first start has stored it.</summary>
    private const string PlayerLanguagePreference = "K_P_YY";

    private ContentServerHost? server;

    private BootHost()
    {
    }

    /// <summary>The embedded server, when the demo runs one.</summary>
    public string? ContentServerUrl => server?.BaseUrl;

    public static async Task<BootHost> StartAsync(BootOptions options, CancellationToken cancellation)
    {
        var config = Path.Combine(AppContext.BaseDirectory, "config");
        var settingsName = BuildKind.SettingsName(options.PlayerBuild);
        BuildSettings.Load(
            options.SettingsFile ?? Path.Combine(config, $"build-settings.{settingsName}.json"),
            options.SettingsOverlay ?? Environment.GetEnvironmentVariable("TOVRA_SETTINGS_OVERLAY"),
            Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .ToDictionary(e => (string)e.Key, e => (string?)e.Value));
        PassToGameLogic(options);
        LimitImages();
        var host = HostSettings.Load(options.HostSettingsFile ?? Path.Combine(config, $"host-settings.{settingsName}.json"));
        AppConstantHost.Register(() => host);
        ApplicationHost.OpenUrlHandler = SystemBrowser.Open;
        ChooseDeviceLanguage(options.DeviceLanguage);

        var boot = new BootHost();
        if (options.ContentServer is { } external)
        {
            UseContentServer(external);
            return boot;
        }
        if (options.PlayerBuild)
        {
            // A player's build packs nothing: its content server and keys are the studio's, from the settings.
            foreach (var required in new[] { SettingKeys.ContentServerBaseUrl, SettingKeys.ManifestPublicKey, SettingKeys.UrlSigningKey })
            {
                if (BuildSettings.Get(required).Length == 0)
                {
                    throw new BuildSettingsException($"The build setting '{required}' is empty: a player build reads it from its release settings or their overlay ({string.Join(", ", BuildSettings.Sources)}).");
                }
            }
            UseContentServer(BuildSettings.Get(SettingKeys.ContentServerBaseUrl));
            return boot;
        }
        var demoFolder = options.DemoFolder ?? DefaultDemoFolder();
        var demo = new DemoContent(demoFolder, DemoAssetsFolder(), Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll"));
        var tree = ContentLayout.TreeFor(release: host.Environment == (int)HuanJing.RELEASE);
        // Each step's own IO error names the file and what was done with it (DemoContent).
        demo.EnsurePublished(host.VersionName, tree);
        BuildSettings.Set(SettingKeys.ManifestPublicKey, demo.EnsureKeys());
        boot.server = await EmbeddedContentServer.StartAsync(demo.ContentRoot, BuildSettings.GetRequired(SettingKeys.UrlSigningKey), options.DemoPort, options.DownloadBytesPerSecond, cancellation);
        BuildSettings.Set(SettingKeys.ContentServerBaseUrl, boot.server.BaseUrl);
        // The embedded server is the demo's web server too, on whatever port it got.
        GameLanguageIP.SetVersionFileRoot(boot.server.BaseUrl);
        return boot;
    }

    /// <summary>Boots from another content server, which serves the version file too unless the settings say otherwise.</summary>
    private static void UseContentServer(string baseUrl)
    {
        // The one place the host trims the address, whether the command line or the settings gave it.
        baseUrl = baseUrl.TrimEnd('/');
        BuildSettings.Set(SettingKeys.ContentServerBaseUrl, baseUrl);
        Log.Info("Boot===content server " + baseUrl);
        if (!string.Equals(BuildSettings.Get(SettingKeys.VersionFileOnContentServer, "true"), "false", StringComparison.OrdinalIgnoreCase))
        {
            GameLanguageIP.SetVersionFileRoot(baseUrl);
        }
    }

    /// <summary>
    /// The assets the demo packs: a development build's own repository folder when it is still there (recorded at build
    /// time), so a run without a build packs what is in the repository now; else the copy beside the executable.
    /// </summary>
    private static string DemoAssetsFolder()
    {
        var copy = Path.Combine(AppContext.BaseDirectory, "demo-assets");
        var record = Path.Combine(AppContext.BaseDirectory, "demo-assets.source");
        try
        {
            return File.Exists(record) && File.ReadAllText(record).Trim() is { Length: > 0 } source && Directory.Exists(source) ? source : copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return copy;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
            server = null;
        }
    }

    /// <summary>
    /// The device language: the one named on the command line, else the system's; a system language the engine does not
    /// know (the C locale, no locale at all) is taken as English on the desktop. The player's stored choice still wins.
    /// </summary>
    private static void ChooseDeviceLanguage(string? named)
    {
        if (named is not null)
        {
            ApplicationHost.SystemLanguageOverride = LanguageNames.Parse(named)
                ?? throw new ArgumentException($"'{named}' is not a language name such as English, ChineseSimplified or Arabic.");
            if (Preferences.HasKey(PlayerLanguagePreference) && Preferences.GetString(PlayerLanguagePreference) is var stored && stored != named)
            {
                Log.Warning($"Boot===--language {named} is not applied: the player's language {stored} is stored (preference {PlayerLanguagePreference}) and the stored choice wins");
            }
            return;
        }
        if (Application.systemLanguage == SystemLanguage.Unknown)
        {
            ApplicationHost.SystemLanguageOverride = SystemLanguage.English;
            Log.Info("Boot===the system language is not known; the device language is English");
        }
    }


    /// <summary>The game logic reads its host's wishes by name from the build settings: the bot run and the road's seed.</summary>
    private static void LimitImages()
    {
        var text = BuildSettings.Get(SettingKeys.MaxImageSide);
        if (text.Length == 0)
        {
            return;
        }
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var side) || side < 1)
        {
            throw new BuildSettingsException($"The build setting '{SettingKeys.MaxImageSide}' takes a whole number of pixels, one or more (e.g. 4096), not '{text}'.");
        }
        Texture2D.maxImageSide = side;
    }

    private static void PassToGameLogic(BootOptions options)
    {
        if (options.AutoplaySeconds is { } seconds)
        {
            BuildSettings.Set(SettingKeys.GameAutoplaySeconds, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (options.Seed is { } seed)
        {
            BuildSettings.Set(SettingKeys.GameSeed, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (options.OpenWardrobe)
        {
            BuildSettings.Set(SettingKeys.GameOpenWardrobe, "true");
        }
    }

    private static string DefaultDemoFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(dataHome)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : dataHome;
        return Path.Combine(root, "tovra-demo");
    }
}
