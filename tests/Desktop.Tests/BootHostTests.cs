/*
 * Boots the desktop host inside the test process and checks the settings, language, log lines and
 * error texts that come out. A test starts a TestEngine, prepares files or a stored language,
 * awaits BootHost.StartAsync and then reads static state such as BuildSettings and GameLanguageIP.
 * That order matters, because the boot acts on what it finds when it starts. Where both are
 * declared with using, the boot is disposed before the engine, in reverse order of declaration.
 * The game logic test needs no host and calls DemoContent directly.
 */
using System.Globalization;
using Tovra.Desktop.Boot;
using Tovra.Engine;
using Tovra.Shell;

namespace Tovra.Desktop.Tests;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which the static engine
/// and settings state needs.
/// </summary>
[Collection("Engine")]
public sealed class BootHostTests
{
    private const string External = "http://127.0.0.1:9";

    [Fact]
    public async Task A_content_server_named_on_the_command_line_also_serves_the_version_file()
    {
        using var engine = TestEngine.Start();
        await using var boot = await BootHost.StartAsync(new BootOptions { ContentServer = External + "/" }, CancellationToken.None);

        // The option ends in a slash but the setting must not, while VersionFileRoot ends in
        // exactly one, so paths can be appended to it directly.
        Assert.Equal(External, BuildSettings.Get("packages.contentServerBaseUrl"));
        Assert.Equal(External + "/", GameLanguageIP.VersionFileRoot);
        // {0} is literal text here, a placeholder still to be filled. Only the start is compared,
        // which leaves the value after "time=" open.
        Assert.StartsWith(External + "/www_tarq/Android/text/{0}.txt?time=", GameVersionChecker.fmtUrlText, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Settings_can_keep_the_version_file_on_the_address_book()
    {
        using var engine = TestEngine.Start();
        var settings = Path.Combine(engine.DataPath, "settings.json");
        var development = await File.ReadAllTextAsync(Path.Combine(AppContext.BaseDirectory, "config", "build-settings.development.json"));
        // The replacement matches the exact text, including the space after the colon. If the
        // development settings were spaced differently, the copy would keep the flag at true and
        // the assertions below would fail.
        await File.WriteAllTextAsync(settings, development.Replace("\"versionFileOnContentServer\": true", "\"versionFileOnContentServer\": false", StringComparison.Ordinal));

        await using var boot = await BootHost.StartAsync(new BootOptions { ContentServer = External, SettingsFile = settings }, CancellationToken.None);

        Assert.Equal("", GameVersionChecker._fmtUTxt);
        Assert.StartsWith(GameLanguageIP._urlGateHead + "www_tarq/", GameVersionChecker.fmtUrlText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The empty name gives the invariant culture; the other is a real culture that the engine maps
    /// to Unknown.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sw-KE")]
    public async Task A_system_language_the_engine_does_not_know_is_taken_as_english(string culture)
    {
        using var engine = TestEngine.Start();
        var saved = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // Checked before the boot, so that English afterwards is shown to be the boot's doing
            // and not the engine's own answer.
            Assert.Equal(SystemLanguage.Unknown, Application.systemLanguage);
            await using var boot = await BootHost.StartAsync(new BootOptions { ContentServer = External }, CancellationToken.None);

            Assert.Equal(SystemLanguage.English, Application.systemLanguage);
            Assert.Equal("English", GameLanguageIP.sysLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    [Fact]
    public async Task A_language_named_after_the_first_start_is_told_to_lose_to_the_stored_choice()
    {
        using var engine = TestEngine.Start();
        // Stored before the boot, which makes this a later start: the device language in the
        // options then meets an existing choice.
        GameLanguageIP.SetPlayerLanguage("Arabic");

        await using var boot = await BootHost.StartAsync(new BootOptions { ContentServer = External, DeviceLanguage = "English" }, CancellationToken.None);

        Assert.Equal("Arabic", GameLanguageIP.sysLanguage);
        // Fails on no match and also on two, so the warning has to be logged exactly once.
        var line = Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("--language", StringComparison.Ordinal));
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Contains("Arabic is stored", line.Message, StringComparison.Ordinal);
    }

    /// <summary>A demo folder that cannot be made (it lies under a file) is named in the one line the player reads.</summary>
    [Fact]
    public async Task A_demo_folder_that_cannot_be_written_is_named_in_the_error()
    {
        using var engine = TestEngine.Start();
        // A plain file stands where a parent folder is needed, so making the folder fails without
        // any change of permissions.
        var file = Path.Combine(engine.DataPath, "not a folder");
        await File.WriteAllTextAsync(file, "");
        var demo = Path.Combine(file, "demo");

        var error = await Assert.ThrowsAsync<IOException>(async () =>
        {
            await using var boot = await BootHost.StartAsync(new BootOptions { DemoFolder = demo }, CancellationToken.None);
        });

        // Only the prefix is fixed; the reason after the colon is left open.
        Assert.StartsWith($"Cannot make the demo's key folder '{Path.Combine(demo, "keys")}': ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>The game logic copy a publish left out is named with what was done with it, not blamed on the demo folder.</summary>
    [Fact]
    public void Game_logic_missing_beside_the_executable_is_named_as_the_file_that_could_not_be_read()
    {
        using var engine = TestEngine.Start();
        // Nothing here creates the "packing" folder, so reading this path has to fail.
        var logic = Path.Combine(engine.DataPath, "packing", "Assembly-GameLogic.dll");
        var demo = new Tovra.Desktop.Demo.DemoContent(Path.Combine(engine.DataPath, "demo"), Path.Combine(AppContext.BaseDirectory, "demo-assets"), logic);

        var error = Assert.Throws<IOException>(() => demo.EnsurePublished("1.0.0", "TEST"));

        Assert.StartsWith($"Cannot read the game logic to pack '{logic}': ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>A player build boots from the studio's content server in its settings: it packs nothing and serves nothing.</summary>
    [Fact]
    public async Task A_player_build_takes_its_content_server_from_the_settings_and_packs_nothing()
    {
        using var engine = TestEngine.Start();
        var demo = Path.Combine(engine.DataPath, "demo");
        var overlay = Path.Combine(engine.DataPath, "secrets.json");
        await File.WriteAllTextAsync(overlay, """{ "packages": { "manifestPublicKey": "MFkw" }, "storage": { "urlSigningKey": "studio-secret" } }""");

        // The block form disposes this boot before the second one starts below.
        await using (var boot = await BootHost.StartAsync(new BootOptions { PlayerBuild = true, SettingsOverlay = overlay, DemoFolder = demo }, CancellationToken.None))
        {
            Assert.Null(boot.ContentServerUrl);
        }

        Assert.Equal("https://cdn.tovra.example", BuildSettings.Get("packages.contentServerBaseUrl"));
        Assert.Equal("https://cdn.tovra.example", GameLanguageIP.VersionFileRoot.TrimEnd('/'));
        // The demo folder was named in the options, so its absence shows that the player build
        // ignored it.
        Assert.False(Directory.Exists(demo));
        // Without its secrets a player build stops with the one setting it lacks, before anything runs.
        var error = await Assert.ThrowsAsync<BuildSettingsException>(async () =>
        {
            await using var boot = await BootHost.StartAsync(new BootOptions { PlayerBuild = true }, CancellationToken.None);
        });
        Assert.StartsWith("The build setting 'packages.manifestPublicKey' is empty: a player build reads it from its release settings or their overlay", error.Message, StringComparison.Ordinal);
    }
}
