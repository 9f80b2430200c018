using Tovra.ContentServer;
using Tovra.Desktop.Demo;
using Tovra.Desktop.Hosting;
using Tovra.Engine;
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
        var host = HostSettings.Load(options.HostSettingsFile ?? Path.Combine(config, "host-settings.development.json"));
        AppConstantHost.Register(() => host);
        Application.openUrlHandler = SystemBrowser.Open;
        if (options.DeviceLanguage is { } language)
        {
            Application.systemLanguageOverride = Enum.TryParse<SystemLanguage>(language, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed)
                ? parsed
                : throw new ArgumentException($"'{language}' is not a language name such as English, ChineseSimplified or Arabic.");
        }

        var boot = new BootHost();
        if (options.ContentServer is { } external)
        {
            BuildSettings.Set(ContentServerSetting, external.TrimEnd('/'));
            Log.Info("Boot===content server " + external);
            return boot;
        }
        var demo = new DemoContent(
            options.DemoFolder ?? DefaultDemoFolder(),
            Path.Combine(AppContext.BaseDirectory, "demo-assets"),
            Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll"));
        var tree = host.Environment == 1 ? "CDN" : "TEST";
        demo.EnsurePublished(host.VersionName, tree);
        BuildSettings.Set(ManifestKeySetting, demo.EnsureKeys());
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

    private static string DefaultDemoFolder()
    {
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(dataHome)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : dataHome;
        return Path.Combine(root, "tovra-demo");
    }
}
