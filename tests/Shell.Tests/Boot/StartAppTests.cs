/*
 * Checks what adding the StartApp component does at once to the application settings, the log
 * filter and the boot texts, and which host values it keeps or asks for again. Each test starts
 * its own engine and registers the host class, if it wants one, before adding the component,
 * because the set-up runs inside AddComponent and needs the host by then.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Boot;

[Collection("Engine")]
public class StartAppTests
{
    [Theory]
    [InlineData(0, HuanJing.DEBUG, LogType.Log)]
    [InlineData(1, HuanJing.RELEASE, LogType.Assert)]
    [InlineData(2, (HuanJing)2, LogType.Assert)] // kept as reported; only 0 gets the full log
    public void Creation_sets_the_frame_rate_the_log_filter_and_loads_the_boot_texts(int environment, HuanJing expected, LogType filter)
    {
        using var engine = TestEngine.Start();
        RegisterHost(() => environment);

        var app = new SceneObject("Boot").AddComponent<StartApp>();

        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(Application.runInBackground);
        Assert.Equal(filter, Log.filterLogType);
        Assert.Equal(expected, app.CurHuanJing);
        Assert.Equal(ResourcePlayMode.Host, app.PlayMode);
        Assert.Equal("DefaultPackage", app.packageName);
        var table = app.GetComponent<LocalizationDataConfig>();
        Assert.Same(table, LocalizationDataConfig.Shared);
        Assert.NotEmpty(table!.LocalizationDatas);
    }

    [Fact]
    public void The_environment_is_asked_once_while_version_and_test_switch_are_asked_every_time()
    {
        using var engine = TestEngine.Start();
        var environment = 0;
        var version = "1.0.0";
        var testServer = false;
        RegisterHost(() => environment, () => version, () => testServer);
        var app = new SceneObject("Boot").AddComponent<StartApp>();

        // The registered lambdas capture these locals, so changing them changes what the host
        // reports from now on. Only the environment must stay at its first answer.
        environment = 1;
        version = "1.0.1";
        testServer = true;

        Assert.Equal(HuanJing.DEBUG, app.CurHuanJing);
        Assert.Equal("1.0.1", StartApp.VersionName);
        Assert.True(app.forceUseTestServer);
    }

    [Fact]
    public void Without_the_host_class_the_set_up_stops_with_the_bridge_error()
    {
        using var engine = TestEngine.Start();

        var app = new SceneObject("Boot").AddComponent<StartApp>();

        // The failure does not come out of AddComponent but lands in the log as an exception. The
        // missing text table then shows that the set-up went no further.
        Assert.Contains(engine.LogSink.Entries, e => e.Type == LogType.Exception && e.Message.Contains(nameof(HostException), StringComparison.Ordinal));
        Assert.Null(app.GetComponent<LocalizationDataConfig>());
    }

    /// <summary>
    /// Each host method calls its delegate on every request, so a test can change an answer later.
    /// Left-out delegates report version 1.0.0 and no forced test server.
    /// </summary>
    private static void RegisterHost(Func<int> environment, Func<string>? version = null, Func<bool>? testServer = null) =>
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition()
            .StaticMethod("getEvnType", _ => environment())
            .StaticMethod("getBundleVersionName", _ => (version ?? (() => "1.0.0"))())
            .StaticMethod("forceUseTestServer", _ => (testServer ?? (() => false))()));
}
