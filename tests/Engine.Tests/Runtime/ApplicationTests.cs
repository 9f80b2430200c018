using System.Globalization;
using Tovra.Engine.Hosting;

namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class ApplicationTests
{
    [Fact]
    public void System_language_follows_the_ui_culture_unless_overridden()
    {
        using var scope = TestEngine.Start();
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal(SystemLanguage.Unknown, Application.systemLanguage);

            ApplicationHost.SystemLanguageOverride = SystemLanguage.ChineseSimplified;
            Assert.Equal(SystemLanguage.ChineseSimplified, Application.systemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Theory]
    [InlineData("https://pay.example.com/order?token=s3cr3t&sig=abc", "https://pay.example.com/order")]
    [InlineData("https://user:pass@example.com:8443/a/b#frag", "https://example.com:8443/a/b")]
    [InlineData("market://details?id=com.tovragame", "market://details/")]
    [InlineData("http://example.com", "http://example.com/")]
    public void Default_open_url_logs_the_link_without_query_or_credentials(string url, string logged)
    {
        using var scope = TestEngine.Start();

        Application.OpenURL(url);

        var entry = Assert.Single(scope.LogSink.Entries);
        Assert.Equal("OpenURL: " + logged, entry.Message);
    }

    [Fact]
    public void Open_url_handler_receives_the_full_link_and_nothing_is_logged()
    {
        using var scope = TestEngine.Start();
        var opened = new List<string>();
        ApplicationHost.OpenUrlHandler = opened.Add;

        Application.OpenURL("https://example.com/x?token=1");

        Assert.Equal(["https://example.com/x?token=1"], opened);
        Assert.Empty(scope.LogSink.Entries);
    }

    [Fact]
    public void Quit_raises_quitting_once_even_when_a_handler_throws()
    {
        using var scope = TestEngine.Start();
        var calls = 0;
        Application.quitting += () => throw new InvalidOperationException("broken handler");
        Application.quitting += () => calls++;

        Application.Quit();
        Application.Quit();

        Assert.Equal(1, calls);
        Assert.True(Application.isQuitRequested);
        Assert.True(scope.LogSink.Contains("broken handler", LogType.Exception));
    }

    [Fact]
    public void Reset_restores_the_defaults()
    {
        using var scope = TestEngine.Start();
        Application.targetFrameRate = 60;
        Application.runInBackground = true;
        ApplicationHost.Platform = RuntimePlatform.Android;
        ApplicationHost.Version = "1.2.3";
        ApplicationHost.StreamingAssetsPath = "/elsewhere";
        Application.Quit();

        Application.ResetState();

        Assert.Equal(-1, Application.targetFrameRate);
        Assert.False(Application.runInBackground);
        Assert.False(Application.isQuitRequested);
        Assert.NotEqual(RuntimePlatform.Android, Application.platform);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Application.streamingAssetsPath);
        Assert.NotEqual(scope.DataPath, Application.persistentDataPath);
    }

    [Fact]
    public void Default_data_path_honours_xdg_data_home()
    {
        using var scope = TestEngine.Start();
        Application.ResetState();
        var previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal(Path.Combine("/srv/data", "tovra"), Application.persistentDataPath);

            // A relative value is not a valid base and is ignored.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative");
            Assert.EndsWith(Path.Combine(".local", "share", "tovra"), Application.persistentDataPath, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }

    [Fact]
    public void Device_id_is_made_once_and_read_back_after_a_restart()
    {
        using var scope = TestEngine.Start();

        var first = SystemInfo.deviceUniqueIdentifier;
        scope.Restart();
        var second = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);

        File.WriteAllText(Path.Combine(scope.DataPath, SystemInfo.DeviceIdFileName), "garbage");
        scope.Restart();
        var replaced = SystemInfo.deviceUniqueIdentifier;
        Assert.NotEqual(first, replaced);
        scope.Restart();
        Assert.Equal(replaced, SystemInfo.deviceUniqueIdentifier);
    }
}
