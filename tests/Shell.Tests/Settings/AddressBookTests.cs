/*
 * Checks how the shell derives its server addresses from the build settings, and how its text
 * scrambler uses the configured offset. Each test starts from the three settings the constructor
 * writes; those about addresses then start a fresh engine, so the address holders begin at their
 * local defaults until InitData replaces them. The settings and holders are static and shared, so
 * the order of calls inside a test is part of what it proves, above all whether a value is read
 * before or after InitData.
 */
using Tovra.Engine.Hosting;
namespace Tovra.Shell.Tests.Settings;

/// <summary>
/// Sharing one collection keeps xUnit from running these tests alongside the others in it, which
/// matters because they write the same static settings and engine state.
/// </summary>
[Collection("Engine")]
public class AddressBookTests
{
    /// <summary>
    /// The https scheme matters as much as the name: it is what makes InitData choose ports 443 and
    /// 7912.
    /// </summary>
    private const string ReleaseHost = "https://release.tovra.test";
    private const string TestHost = "https://staging.tovra.test";

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test that changes or empties the
    /// settings doesn't affect the next one here.
    /// </summary>
    public AddressBookTests()
    {
        BuildSettings.SetAll(new Dictionary<string, string>
        {
            ["servers.releaseHost"] = ReleaseHost,
            ["servers.testHost"] = TestHost,
            ["servers.scramblerOffset"] = "7",
        });
    }

    /// <summary>
    /// The flag picks the setting: false reads servers.releaseHost, true reads servers.testHost.
    /// The expected host has no scheme, because _urlDefHost holds the bare name.
    /// </summary>
    [Theory]
    [InlineData(false, "release.tovra.test")]
    [InlineData(true, "staging.tovra.test")]
    public void InitData_builds_every_address_on_the_chosen_host(bool forceTest, string host)
    {
        // Starting the engine resets the holders, so it has to come before InitData. The settings
        // written by the constructor survive it.
        using var engine = TestEngine.Start();
        GameLanguageIP.InitData(forceTest);

        Assert.True(GameLanguageIP.isUserHttps);
        Assert.Equal(host, GameLanguageIP._urlDefHost);
        Assert.Equal("https://" + host + ":443/", GameLanguageIP._urlGateHead);
        Assert.Equal("https://" + host + ":7912/statistics", GameLanguageIP.urlStatisticsSelf);
        Assert.Equal("https://" + host + ":443/Tarq/gateSv", GameLanguageIP.urlGate);
        // The download server is reachable through a method and a static field; both must follow
        // the gate head.
        Assert.Equal(GameLanguageIP._urlGateHead, EncryptServiceImpl.sharedInstance.UrlDownServer());
        Assert.Equal(GameLanguageIP._urlGateHead, EncryptServiceImpl.mDownServer);
    }

    [Fact]
    public void A_plain_http_host_gets_the_plain_ports()
    {
        using var engine = TestEngine.Start();
        // Replaces one setting and leaves the other two. With http the ports become 8080 and 7902
        // instead of 443 and 7912.
        BuildSettings.Set("servers.releaseHost", "http://10.0.0.5");
        GameLanguageIP.InitData(false);

        Assert.False(GameLanguageIP.isUserHttps);
        Assert.Equal("http://10.0.0.5:8080/", GameLanguageIP._urlGateHead);
        Assert.Equal("http://10.0.0.5:7902/statistics", GameLanguageIP.urlStatisticsSelf);
    }

    [Fact]
    public void The_gate_service_keeps_the_address_of_its_first_read()
    {
        using var engine = TestEngine.Start();
        // This read comes before InitData on purpose: it fixes urlGate at the local default, while
        // _urlGateHead still moves to the release host afterwards. Code that needs the configured
        // gate must call InitData before it first reads urlGate.
        Assert.Equal("http://127.0.0.1:8080/Tarq/gateSv", GameLanguageIP.urlGate);

        GameLanguageIP.InitData(false);

        Assert.Equal("http://127.0.0.1:8080/Tarq/gateSv", GameLanguageIP.urlGate);
        Assert.StartsWith(ReleaseHost, GameLanguageIP._urlGateHead, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both spellings must give the same root, so a missing final slash is added and an existing
    /// one isn't doubled.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:43210")]
    [InlineData("http://127.0.0.1:43210/")]
    public void A_host_set_version_file_root_outlasts_InitData_and_leaves_the_gate_head_alone(string webRoot)
    {
        using var engine = TestEngine.Start();
        // Reading the format once before the root changes also shows that, unlike urlGate, it
        // isn't frozen by its first read.
        Assert.StartsWith("http://127.0.0.1:8080/www_tarq/Android/text/{0}.txt?time=", GameVersionChecker.fmtUrlText, StringComparison.Ordinal);

        GameLanguageIP.SetVersionFileRoot(webRoot);
        GameLanguageIP.InitData(false);

        Assert.Equal("http://127.0.0.1:43210/", GameLanguageIP.VersionFileRoot);
        Assert.StartsWith("http://127.0.0.1:43210/www_tarq/Android/text/{0}.txt?time=", GameVersionChecker.fmtUrlText, StringComparison.Ordinal);
        Assert.Equal("https://release.tovra.test:443/", GameLanguageIP._urlGateHead);
        Assert.Equal(GameLanguageIP._urlGateHead, EncryptServiceImpl.sharedInstance.UrlDownServer());

        // The reset drops the override, and the version file root falls back to whatever the gate
        // head is then.
        EngineState.Reset();
        Assert.Equal(GameLanguageIP._urlGateHead, GameLanguageIP.VersionFileRoot);
    }

    /// <summary>
    /// Refused in turn: no http or https scheme, a scheme other than those two, a query string, and
    /// an empty text.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:8080")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("http://127.0.0.1/?time=1")]
    [InlineData("")]
    public void A_version_file_root_that_is_no_web_address_is_refused(string webRoot)
    {
        using var engine = TestEngine.Start();
        Assert.Throws<ArgumentException>(() => GameLanguageIP.SetVersionFileRoot(webRoot));
        // A refused value leaves no trace: the root still falls back to the gate head.
        Assert.Equal(GameLanguageIP._urlGateHead, GameLanguageIP.VersionFileRoot);
    }

    [Fact]
    public void Servlet_addresses_follow_the_game_server_and_the_scheme_at_every_read()
    {
        using var engine = TestEngine.Start();
        var service = EncryptServiceImpl.sharedInstance;
        // Without a configured game server, the address is the local one on port 80.
        Assert.Equal("http://127.0.0.1:80/Tarq/servlet/TarqGame", service.urlTarqGame);

        // InitData contributes only the scheme here; host and port come from the two static fields
        // set next. The same service object then gives new addresses, so they are put together at
        // each read.
        GameLanguageIP.InitData(false);
        EncryptServiceImpl.mGameServer = "game.tovra.test";
        EncryptServiceImpl.mPort = "9443";

        Assert.Equal("https://game.tovra.test:9443", service.UrlGameServer);
        Assert.Equal("https://game.tovra.test:9443/Tarq/servlet/TarqGame", service.urlTarqGame);
        Assert.Equal("https://game.tovra.test:9443/Tarq/servlet/CheckApplePayServlet", service.urlValidationIp);
        Assert.Equal("https://game.tovra.test:9443/Tarq/servlet/SaveUserPayInfoServlet", service.GetStatisticsIP());
        Assert.Equal("https://game.tovra.test:9443/Tarq/servlet/PayOrder", service.UrlOurOrder);
    }

    /// <summary>
    /// With offset 7, the nine characters from 0 to 8 all scramble to 7, since each value is
    /// cancelled by its index; only the position lets them be told apart again. The three high ones
    /// wrap past 65535 to 6, 4 and 2.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("hello, world")]
    [InlineData("\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008")]
    [InlineData("\uFFFF\uFFFE\uFFFD")]
    [InlineData("服务器 ✓ مرحبا")]
    public void The_scrambler_round_trips_every_text_including_wrap_around(string text)
    {
        var service = EncryptServiceImpl.sharedInstance;
        var scrambled = service.EncryptMystring(text);

        Assert.Equal(text.Length, scrambled.Length);
        Assert.Equal(text, service.DecryptMystring(scrambled));
    }

    [Fact]
    public void The_scrambler_shifts_by_the_offset_minus_the_index_modulo_65536()
    {
        var service = EncryptServiceImpl.sharedInstance;

        // Offset 7: 'A' + 7, then '\uFFFF' - 1 + 7 wraps to 5, then '\0' - 2 + 7.
        Assert.Equal("H\u0005\u0005", service.EncryptMystring("A\uFFFF\0"));
        // Decoding wraps the other way: 6 - 7 + 0 is -1, which is 65535.
        Assert.Equal("\uFFFF", service.DecryptMystring("\u0006"));
    }

    [Fact]
    public void A_missing_host_setting_is_a_configuration_error()
    {
        using var engine = TestEngine.Start();
        // Empties the whole set, including the constructor's entries. Both calls below look their
        // setting up when they run, so they throw rather than use a default.
        BuildSettings.SetAll([]);

        Assert.Throws<BuildSettingsException>(() => GameLanguageIP.InitData(false));
        Assert.Throws<BuildSettingsException>(() => EncryptServiceImpl.sharedInstance.EncryptMystring("x"));
    }

    [Fact]
    public void The_development_settings_carry_both_hosts_the_offset_the_signing_key_and_the_store_identity()
    {
        using var engine = TestEngine.Start();
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the first ancestor that holds the settings file,
        // so the test must run from somewhere below that folder.
        while (!File.Exists(Path.Combine(directory.FullName, "config", "build-settings.development.json")))
        {
            directory = directory.Parent!;
        }
        BuildSettings.Load(Path.Combine(directory.FullName, "config", "build-settings.development.json"));

        GameLanguageIP.InitData(true);
        var service = EncryptServiceImpl.sharedInstance;

        Assert.EndsWith("/", GameLanguageIP._urlGateHead, StringComparison.Ordinal);
        // A round trip holds for whatever offset the file carries, so the test need not know the
        // number.
        Assert.Equal("round trip", service.DecryptMystring(service.EncryptMystring("round trip")));
        Assert.Matches("^[A-Za-z0-9]{32}$", BuildSettings.GetRequired("storage.urlSigningKey"));
        // The store's identity has the forms TapTap issues.
        Assert.Matches("^[0-9]+$", TapTapConstant.AppId);
        Assert.Matches("^[a-z0-9]{18}$", TapTapConstant.ClientID);
        Assert.Matches("^[A-Za-z0-9]{40}$", TapTapConstant.ClientToken);
    }
}
