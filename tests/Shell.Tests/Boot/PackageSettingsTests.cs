using Tovra.ContentAuth;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public sealed class PackageSettingsTests : IDisposable
{
    private const string Secret = "SettingsTestSigningSecret0123456";
    private readonly TestEngine engine = TestEngine.Start();

    public PackageSettingsTests() => BuildSettings.SetAll(new Dictionary<string, string>
    {
        [SettingKeys.ContentServerBaseUrl] = "https://cdn.tovra.test/",
        ["storage.urlSigningKey"] = Secret,
    });

    [Theory]
    [InlineData(0, "1.2.0", "TEST/Android/TOVRA/V1.2.0")]
    [InlineData(1, "1.2.0", "CDN/Android/TOVRA/V1.2.0")]
    [InlineData(2, "1.2.0", "TEST/Android/TOVRA/V1.2.0")] // only exactly release reads the release tree
    [InlineData(-1, "3.0", "TEST/Android/TOVRA/V3.0")]
    public void The_resource_path_is_tree_platform_channel_and_version(int environment, string version, string expected)
    {
        // The cast lets numbers without a named environment through: 2 and -1 both end in the TEST
        // tree. The version only gains a V in front and is not padded, so 3.0 gives V3.0.
        var config = ResAssetsConfig.GetDefaultResAssetsConfig((HuanJing)environment, ResourcePlayMode.Host, "Pkg", version);

        Assert.Equal(expected, config.ResourcePath);
        Assert.Equal(ResourcePlayMode.Host, config.PlayMode);
        Assert.Equal("Pkg", config.PackageName);
        Assert.Equal("https://cdn.tovra.test", config.DefaultHostServer);
        Assert.Equal(config.DefaultHostServer, config.FallbackHostServer);
    }

    [Fact]
    public void Remote_addresses_carry_a_fresh_signature_the_content_server_accepts()
    {
        var remote = new GameRemoteServices("http://main.test", "http://fallback.test", "TEST/Android/TOVRA/V1.0.0");

        var first = remote.GetRemoteMainURL("hotupdate_0123.bundle");
        var second = remote.GetRemoteMainURL("hotupdate_0123.bundle");
        var fallback = remote.GetRemoteFallbackURL("hotupdate_0123.bundle");

        // The same file asked for twice must give two different addresses, so an address kept from
        // an earlier call would fail here.
        Assert.NotEqual(first, second);
        const string Path = "/TEST/Android/TOVRA/V1.0.0/hotupdate_0123.bundle";
        Assert.StartsWith("http://main.test" + Path + "?auth_key=", first, StringComparison.Ordinal);
        Assert.StartsWith("http://fallback.test" + Path + "?auth_key=", fallback, StringComparison.Ordinal);
        foreach (var url in new[] { first, second, fallback })
        {
            // The host and path contain no equals sign, so the first one found is the one after
            // auth_key, and the rest of the address is the key.
            var key = url[(url.IndexOf('=', StringComparison.Ordinal) + 1)..];
            Assert.True(AuthKey.Validate(Path, key, Secret, DateTimeOffset.UtcNow, 60));
            // One extra character in the path must spoil the key, which shows that the signature
            // is bound to the path. The host is not part of it, since main and fallback keys are
            // checked against the same path.
            Assert.False(AuthKey.Validate(Path + "x", key, Secret, DateTimeOffset.UtcNow, 60));
            Assert.DoesNotContain(Secret, url, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("DefaultPackage", "a.bundle", "0000abcd", false, true)]
    [InlineData("DefaultPackage", "a.bundle", "ffffffff", false, true)] // listed: the CRC is not looked at
    [InlineData("DefaultPackage", "a.bundle", "0000abcd", true, true)]
    [InlineData("DefaultPackage", "a.bundle", "ffffffff", true, false)]
    [InlineData("DefaultPackage", "A.bundle", "0000abcd", false, false)] // names are exact
    [InlineData("DefaultPackage", "c.bundle", "00000000", false, false)]
    [InlineData("OtherPackage", "b.bundle", "12345678", true, true)]
    [InlineData("OtherPackage", "a.bundle", "0000abcd", false, false)]
    [InlineData("NoSuchPackage", "a.bundle", "0000abcd", false, false)]
    public void The_built_in_query_answers_from_the_list_with_or_without_the_crc(string package, string file, string crc, bool compare, bool expected)
    {
        ApplicationHost.ResourcesPath = engine.DataPath;
        File.WriteAllText(Path.Combine(engine.DataPath, "BuildinFileManifest.json"), """
            { "BuildinFiles": [
              { "PackageName": "DefaultPackage", "FileName": "a.bundle", "FileCRC32": "0000abcd" },
              { "PackageName": "OtherPackage", "FileName": "b.bundle", "FileCRC32": "12345678" } ] }
            """);
        // The switch is static and outlives a test case, so each case sets it, including to false.
        GameQueryServices.CompareFileCRC = compare;

        Assert.Equal(expected, new GameQueryServices().Query(package, file, crc));
    }

    [Fact]
    public void Without_a_built_in_list_nothing_is_built_in_and_the_list_is_looked_for_once()
    {
        ApplicationHost.ResourcesPath = engine.DataPath;

        // This first question finds no file, and that outcome is remembered: the matching entry
        // written next must not change the second answer.
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "0000abcd"));
        File.WriteAllText(Path.Combine(engine.DataPath, "BuildinFileManifest.json"),
            """{ "BuildinFiles": [ { "PackageName": "DefaultPackage", "FileName": "a.bundle", "FileCRC32": "0000abcd" } ] }""");
        Assert.False(StreamingAssetsHelper.FileExists("DefaultPackage", "a.bundle", "0000abcd"));

        Assert.False(new WechatQueryServices(new GameRemoteServices("", "", "")).Query("DefaultPackage", "a.bundle", "0000abcd"));
    }

    public void Dispose() => engine.Dispose();
}
