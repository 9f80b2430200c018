/*
 * Checks what the Alipay, QQ and Xiaohongshu facades pass to their host managers and what they
 * report back. Each test starts an engine, registers a FakeHost under the manager's class name,
 * usually after setting a current activity, then initialises the facade and inspects the recorded
 * calls. Listeners travel to the host wrapped in a BridgeCallback, so tests unwrap them to compare
 * identity. The facades differ before initialisation: Alipay stays silent, while QQ and
 * Xiaohongshu throw.
 */
using Bridge.AliApi;
using Bridge.Common;
using Bridge.QQApi;
using Bridge.XhsSDK;
using AliBridge = Bridge.AliApi.AndroidBridgeImpl;
using QQBridge = Bridge.QQApi.AndroidBridgeImpl;
using XhsBridge = Bridge.XhsSDK.AndroidBridgeImpl;

namespace Tovra.Shell.Tests.Platform;

/// <summary>
/// Host registrations and the current activity are process-wide, and xUnit runs the tests of one
/// collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class OtherFacadeTests
{
    [Fact]
    public void Alipay_before_initialisation_is_silent_and_after_it_calls_the_host_on_the_calling_thread()
    {
        using var engine = TestEngine.Start();
        var listener = new RecordingListener();
        // Without initialisation the query answers false and both calls return without reporting
        // anything, not even an error.
        Assert.False(AliApi.IsAliPayAppInstalled());
        AliApi.OpenPay("order", listener);
        AliApi.AliPayAuth("auth", listener);
        Assert.Empty(listener.Reports);

        // Set up before InitAliApi, which passes the current activity on to the host.
        var activity = new FakeActivity();
        var host = new FakeHost(AliBridge.ManagerClassName, "initAliApiManager", "isAliPayAppInstalled", "startAliPay", "startAliAuth")
            .Answer("isAliPayAppInstalled", _ => true);
        AliApi.InitAliApi();
        AliApi.OpenPay("biz_content={\"a\":1}", listener);
        AliApi.AliPayAuth("apiname=com.alipay.account.auth", null);

        Assert.True(AliApi.IsAliPayAppInstalled());
        // Single also asserts that the method was called exactly once.
        Assert.Same(activity.Object, host.Single("initAliApiManager")[0]);
        var pay = host.Single("startAliPay");
        Assert.Same(activity.Object, pay[0]);
        Assert.Equal("biz_content={\"a\":1}", pay[1]);
        Assert.Same(listener, Assert.IsType<BridgeCallback>(pay[2]).listener);
        // A null listener still reaches the host inside a BridgeCallback, never as a bare null.
        Assert.Null(Assert.IsType<BridgeCallback>(host.Single("startAliAuth")[2]).listener);
        // An empty queue shows that nothing went through runOnUiThread; the host was called
        // directly.
        Assert.Empty(activity.Posted);
    }

    [Fact]
    public void QQ_init_reports_success_at_once_without_registering_and_needs_init_before_joining()
    {
        using var engine = TestEngine.Start();
        Assert.Throws<InvalidOperationException>(() => QQApi.JoinQQGroup("key", new RecordingListener()));
        var host = new FakeHost(QQBridge.ManagerClassName, "joinQQGroup");
        var listener = new RecordingListener();

        // A null listener is accepted and simply gets no report, so the single "success:" below
        // belongs to the second call.
        QQApi.InitSDK(null);
        QQApi.InitSDK(listener);

        Assert.Equal(["success:"], listener.Reports);
        // Initialisation may fetch the manager but must call nothing on it.
        Assert.All(host.Calls, c => Assert.Equal("getInstance", c.Method));
    }

    [Theory]
    [InlineData(true, "success:")]
    [InlineData(false, "error:-1:打开QQ失败，请检查设备内是否安装了QQ")]
    public void Joining_a_group_reports_the_host_answer_before_returning(bool opened, string report)
    {
        using var engine = TestEngine.Start();
        var activity = new FakeActivity();
        var host = new FakeHost(QQBridge.ManagerClassName, "joinQQGroup").Answer("joinQQGroup", _ => opened);
        QQApi.InitSDK(null);
        var listener = new RecordingListener();

        QQApi.JoinQQGroup("group-key", listener);
        // Without a listener the outcome is dropped, but the host is still asked, hence two
        // recorded calls and one report.
        QQApi.JoinQQGroup("group-key", null);

        // Checked with no frame stepped and no posted work run, so the report must arrive during
        // the call itself.
        Assert.Equal([report], listener.Reports);
        var calls = host.Calls.Where(c => c.Method == "joinQQGroup").ToArray();
        Assert.Equal(2, calls.Length);
        Assert.Equal([activity.Object, "group-key"], calls[0].Args);
    }

    /// <summary>
    /// The null case shows that a missing host answer comes back as null, not as an empty text or
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("share-id-1")]
    [InlineData(null)]
    public void Xiaohongshu_share_returns_the_host_text_unchanged(string? answer)
    {
        using var engine = TestEngine.Start();
        var activity = new FakeActivity();
        var host = new FakeHost(XhsBridge.ManagerClassName, "registerApp", "shareImage", "shareVideo", "openUrlInXhs", "isXhsInstalled")
            .Answer("shareImage", _ => answer)
            .Answer("shareVideo", _ => answer)
            .Answer("isXhsInstalled", _ => true);
        var listener = new RecordingListener();

        XhsApi.InitSDK(listener);
        var image = XhsApi.ShareImage("title", "content", ["/a.png", "/b.png"], listener);
        var video = XhsApi.ShareVideo("title", "content", "/v.mp4", "/cover.png", null);
        XhsApi.OpenUrlInXhs("https://www.xiaohongshu.com/x");

        Assert.Equal(answer, image);
        Assert.Equal(answer, video);
        Assert.True(XhsApi.IsInstalled());
        Assert.Same(listener, Assert.IsType<BridgeCallback>(host.Single("registerApp")[1]).listener);
        var share = host.Single("shareImage");
        // The first three arguments are compared as a group; the image paths follow at index 3 as
        // one array.
        Assert.Equal(new object?[] { activity.Object, "title", "content" }, share[..3]);
        Assert.Equal(new[] { "/a.png", "/b.png" }, share[3]);
        // Only the first five arguments are checked, so what follows the cover path is not pinned
        // here.
        Assert.Equal([activity.Object, "title", "content", "/v.mp4", "/cover.png"], host.Single("shareVideo")[..5]);
        Assert.Equal([activity.Object, "https://www.xiaohongshu.com/x"], host.Single("openUrlInXhs"));
    }

    [Fact]
    public void Xiaohongshu_calls_before_init_fail_to_the_caller()
    {
        using var engine = TestEngine.Start();

        // No host is registered either, so the exception has to come from the facade's own path to
        // the caller.
        Assert.Throws<InvalidOperationException>(() => XhsApi.IsInstalled());
        Assert.Throws<InvalidOperationException>(() => XhsApi.ShareImage("t", "c", [], null));
    }
}
