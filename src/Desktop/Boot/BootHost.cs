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
    private const string ContentServerSetting = "packages.contentServerBaseUrl";
    private const string ManifestKeySetting = "packages.manifestPublicKey";
    private const string UrlSigningKeySetting = "storage.urlSigningKey";

    /// <summary>"false" keeps the version file on the address book's web root when another content server is named.</summary>
    private const string VersionFileSetting = "packages.versionFileOnContentServer";

    /// <summary>The preference that holds the player's language once the first start has stored it.</summary>
    private const string PlayerLanguagePreference = "K_P_YY";

    /// <summary>Build settings the game logic reads by these names (<c>AutoplaySettings</c> in the game logic).</summary>
    private const string AutoplaySecondsSetting = "game.autoplaySeconds";
    private const string SeedSetting = "game.seed";
    private const string OpenWardrobeSetting = "game.openWardrobe";

    /// <summary>The longest side of a picture the engine decodes (package textures, the player's pictures).</summary>
    private const string MaxImageSideSetting = "packages.maxImageSide";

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
            foreach (var required in new[] { ContentServerSetting, ManifestKeySetting, UrlSigningKeySetting })
            {
                if (BuildSettings.Get(required).Length == 0)
                {
                    throw new BuildSettingsException($"The build setting '{required}' is empty: a player build reads it from its release settings or their overlay ({string.Join(", ", BuildSettings.Sources)}).");
                }
            }
            UseContentServer(BuildSettings.Get(ContentServerSetting));
            return boot;
        }
        var demoFolder = options.DemoFolder ?? DefaultDemoFolder();
        var demo = new DemoContent(demoFolder, DemoAssetsFolder(), Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll"));
        var tree = ContentLayout.TreeFor(release: host.Environment == (int)HuanJing.RELEASE);
        // Each step's own IO error names the file and what was done with it (DemoContent).
        demo.EnsurePublished(host.VersionName, tree);
        BuildSettings.Set(ManifestKeySetting, demo.EnsureKeys());
        boot.server = await EmbeddedContentServer.StartAsync(demo.ContentRoot, BuildSettings.GetRequired(UrlSigningKeySetting), options.DemoPort, options.DownloadBytesPerSecond, cancellation);
        BuildSettings.Set(ContentServerSetting, boot.server.BaseUrl);
        // The embedded server is the demo's web server too, on whatever port it got.
        GameLanguageIP.SetVersionFileRoot(boot.server.BaseUrl);
        return boot;
    }

    /// <summary>Boots from another content server, which serves the version file too unless the settings say otherwise.</summary>
    private static void UseContentServer(string baseUrl)
    {
        BuildSettings.Set(ContentServerSetting, baseUrl.TrimEnd('/'));
        Log.Info("Boot===content server " + baseUrl);
        if (!string.Equals(BuildSettings.Get(VersionFileSetting, "true"), "false", StringComparison.OrdinalIgnoreCase))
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
            ApplicationHost.SystemLanguageOverride = Enum.TryParse<SystemLanguage>(named, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && char.IsLetter(named[0])
                ? parsed
                : throw new ArgumentException($"'{named}' is not a language name such as English, ChineseSimplified or Arabic.");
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
        var text = BuildSettings.Get(MaxImageSideSetting);
        if (text.Length == 0)
        {
            return;
        }
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var side) || side < 1)
        {
            throw new BuildSettingsException($"The build setting '{MaxImageSideSetting}' takes a whole number of pixels, one or more (e.g. 4096), not '{text}'.");
        }
        Texture2D.maxImageSide = side;
    }

    private static void PassToGameLogic(BootOptions options)
    {
        if (options.AutoplaySeconds is { } seconds)
        {
            BuildSettings.Set(AutoplaySecondsSetting, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (options.Seed is { } seed)
        {
            BuildSettings.Set(SeedSetting, seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (options.OpenWardrobe)
        {
            BuildSettings.Set(OpenWardrobeSetting, "true");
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
