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

    private ContentServerHost? server;

    private BootHost()
    {
    }

    /// <summary>The embedded server, when the demo runs one.</summary>
    public string? ContentServerUrl => server?.BaseUrl;

    public static async Task<BootHost> StartAsync(BootOptions options, CancellationToken cancellation)
    {
        var config = Path.Combine(AppContext.BaseDirectory, "config");
        BuildSettings.Load(
            options.SettingsFile ?? Path.Combine(config, "build-settings.development.json"),
            options.SettingsOverlay ?? Environment.GetEnvironmentVariable("TOVRA_SETTINGS_OVERLAY"),
            Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                .ToDictionary(e => (string)e.Key, e => (string?)e.Value));
        PassToGameLogic(options);
        var host = HostSettings.Load(options.HostSettingsFile ?? Path.Combine(config, "host-settings.development.json"));
        AppConstantHost.Register(() => host);
        ApplicationHost.OpenUrlHandler = SystemBrowser.Open;
        ChooseDeviceLanguage(options.DeviceLanguage);

        var boot = new BootHost();
        if (options.ContentServer is { } external)
        {
            BuildSettings.Set(ContentServerSetting, external.TrimEnd('/'));
            Log.Info("Boot===content server " + external);
            if (!string.Equals(BuildSettings.Get(VersionFileSetting, "true"), "false", StringComparison.OrdinalIgnoreCase))
            {
                GameLanguageIP.SetVersionFileRoot(external);
            }
            return boot;
        }
        var demoFolder = options.DemoFolder ?? DefaultDemoFolder();
        var demo = new DemoContent(
            demoFolder,
            Path.Combine(AppContext.BaseDirectory, "demo-assets"),
            Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll"));
        var tree = ContentLayout.TreeFor(release: host.Environment == (int)HuanJing.RELEASE);
        try
        {
            demo.EnsurePublished(host.VersionName, tree);
            BuildSettings.Set(ManifestKeySetting, demo.EnsureKeys());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's message names only the one file it failed on; the player chose the folder.
            throw new IOException($"The demo folder '{demoFolder}' cannot be written: {e.Message}", e);
        }
        boot.server = await EmbeddedContentServer.StartAsync(demo.ContentRoot, BuildSettings.GetRequired(UrlSigningKeySetting), options.DownloadBytesPerSecond, cancellation);
        BuildSettings.Set(ContentServerSetting, boot.server.BaseUrl);
        // The embedded server is the demo's web server too, on whatever port it got.
        GameLanguageIP.SetVersionFileRoot(boot.server.BaseUrl);
        return boot;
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
