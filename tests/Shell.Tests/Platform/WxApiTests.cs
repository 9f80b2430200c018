/*
 * Checks WXAPI against a fake Android host: which calls reach it, on which thread, and how its
 * answers get back to the listener. A test starts a TestEngine, registers a FakeHost that records
 * calls, and lets InitWXAPI fetch the host handles. Requests then go through WXAPI, and outcomes
 * come back when the test invokes the recorded BridgeCallback. Payment is queued for the UI thread
 * that FakeActivity plays, while image sharing calls the host directly.
 */
using Bridge.Common;
using Bridge.WxApi;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Platform;

/// <summary>
/// The handles behind WXAPI are static, so the shared collection keeps these tests from running in
/// parallel with other engine tests.
/// </summary>
[Collection("Engine")]
public sealed class WxApiTests
{
    /// <summary>
    /// Names the host methods the fake offers. The getInstance call made by InitWXAPI is recorded
    /// as well, though it is not listed here.
    /// </summary>
    private static readonly string[] Methods = ["initWXAPIManager", "isWXAppInstalled", "openCustomerServiceChat", "openWechatPay", "shareImage"];

    [Fact]
    public async Task Before_initialisation_answers_are_false_and_requests_reach_nobody()
    {
        using var engine = TestEngine.Start();
        var activity = new FakeActivity();
        var listener = new RecordingListener();

        // No host class is registered: any host call would throw.
        Assert.False(WXAPI.IsWXAppInstalled());
        Assert.False(WXAPI.OpenCustomerServiceChat("group", "kf"));
        WXAPI.OpenPay("order", listener);
        WXAPI.ShareImage("/tmp/a.png", 0, listener);
        WXAPI.ShareImage([1, 2, 3], 1, listener);
        // Runs whatever was queued for the UI thread. Without this step a payment wrongly posted
        // before initialisation would still be waiting, and the empty report list would prove
        // nothing.
        await activity.RunOnOtherThreadAsync();

        Assert.Empty(listener.Reports);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("video")]
    public void Link_and_video_sharing_report_not_support_before_returning_and_never_call_the_host(string kind)
    {
        using var engine = TestEngine.Start();
        var host = new FakeHost(AndroidBridgeImpl.ManagerClassName, Methods);
        WXAPI.InitWXAPI();
        var listener = new RecordingListener();
        Action<IBridgeListener?> share = kind == "link"
            ? l => WXAPI.ShareLink("https://tovra.example", 1, l)
            : l => WXAPI.ShareVideo("https://tovra.example/v.mp4", 1, l);

        // A null listener must be accepted without an exception. This call adds no report, so the
        // single entry expected below comes from the second call.
        share(null);
        share(listener);

        // Nothing is pumped between the call and this check, so the report has to be made before
        // the share method returns.
        Assert.Equal(["error:-1:not support"], listener.Reports);
        // Initialisation has already put calls into the record, hence the filter on the method
        // name instead of a check for an empty list.
        Assert.DoesNotContain(host.Calls, c => c.Method.StartsWith("share", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Pay_runs_on_the_ui_thread_with_the_order_unchanged_and_the_report_arrives_on_the_host_thread()
    {
        using var engine = TestEngine.Start();
        var activity = new FakeActivity();
        var host = new FakeHost(AndroidBridgeImpl.ManagerClassName, Methods);
        WXAPI.InitWXAPI();
        // The activity must exist before InitWXAPI, which passes it on as the first argument of
        // initWXAPIManager.
        Assert.Same(activity.Object, host.Single("initWXAPIManager")[0]);
        var listener = new RecordingListener();
        // Contains separators, quotes and a space, so any escaping or trimming on the way to the
        // host would show.
        const string Order = "appid=wx1&partnerid=2&prepayid=3&sign=\"x y\"";

        WXAPI.OpenPay(Order, listener);
        Assert.DoesNotContain(host.Calls, c => c.Method == "openWechatPay");   // returned before the host was called
        await activity.RunOnOtherThreadAsync();
        var pay = host.Single("openWechatPay");
        Assert.Equal(Order, pay[0]);
        var callback = Assert.IsType<BridgeCallback>(pay[1]);
        Assert.Equal(BridgeCallback.HostInterfaceName, callback.interfaceName);

        var caller = Environment.CurrentManagedThreadId;
        // LongRunning gives the report a thread of its own. An ordinary pool task could land on
        // the thread that the await has just released, and the two thread ids would then be equal.
        var reporter = await Task.Factory.StartNew(
            () =>
            {
                callback.Invoke("onError", [-2, "用户取消支付"]);
                return Environment.CurrentManagedThreadId;
            },
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        Assert.Equal(["error:-2:用户取消支付"], listener.Reports);
        // The listener runs on the thread that invoked the callback; nothing moves the report to
        // the UI thread or back to the caller.
        Assert.Equal(reporter, listener.LastThreadId);
        Assert.NotEqual(caller, listener.LastThreadId);
    }

    [Fact]
    public void Each_share_gets_its_own_callback_and_outcomes_reach_only_their_own_listener()
    {
        using var engine = TestEngine.Start();
        var host = new FakeHost(AndroidBridgeImpl.ManagerClassName, Methods);
        WXAPI.InitWXAPI();
        var first = new RecordingListener();
        var second = new RecordingListener();

        WXAPI.ShareImage("/tmp/first.png", 0, first);
        WXAPI.ShareImage([0x89, 0x50], 1, second);

        // Both calls are already recorded without a FakeActivity or any pumping, because
        // ShareImage calls the host before it returns.
        var callbacks = host.Callbacks("shareImage").ToArray();
        Assert.Equal(2, callbacks.Length);
        Assert.NotSame(callbacks[0], callbacks[1]);
        var calls = host.Calls.Where(c => c.Method == "shareImage").ToArray();
        Assert.Equal("/tmp/first.png", calls[0].Args[0]);
        Assert.Equal(new byte[] { 0x89, 0x50 }, calls[1].Args[0]);
        Assert.Equal(1, calls[1].Args[1]);
        // The host answers in the other order.
        callbacks[1].Invoke("onCancel", []);
        callbacks[0].Invoke("onSuccess", ["shared"]);

        // If the two calls shared one listener slot, the cancel meant for the second share would
        // turn up in the first list.
        Assert.Equal(["success:shared"], first.Reports);
        Assert.Equal(["cancel"], second.Reports);
    }

    [Fact]
    public void A_report_to_a_callback_without_listener_is_dropped()
    {
        var callback = new BridgeCallback(null);

        // The check is that none of the three outcomes throws when there is nobody to tell.
        callback.Invoke("onSuccess", ["x"]);
        callback.Invoke("onCancel", []);
        callback.Invoke("onError", [3, "e"]);

        Assert.Null(callback.listener);
    }

    [Fact]
    public async Task A_host_that_throws_reaches_the_caller_and_a_throwing_pay_call_is_logged_on_the_ui_thread()
    {
        using var engine = TestEngine.Start();
        var activity = new FakeActivity();
        var host = new FakeHost(AndroidBridgeImpl.ManagerClassName, Methods)
            .Answer("shareImage", _ => throw new InvalidOperationException("share service died"))
            .Answer("openWechatPay", _ => throw new InvalidOperationException("pay service died"))
            .Answer("isWXAppInstalled", _ => "not a flag");
        WXAPI.InitWXAPI();
        var listener = new RecordingListener();

        // Sharing calls the host on the caller's thread, so the failure can surface here, with the
        // host's own message inside the HostException.
        var share = Assert.Throws<HostException>(() => WXAPI.ShareImage("/tmp/a.png", 0, listener));
        Assert.Contains("share service died", share.Message, StringComparison.Ordinal);
        Assert.Throws<HostException>(() => WXAPI.IsWXAppInstalled());
        // Returns normally, since the host is called later on the UI thread. The failure has no
        // caller to reach by then and goes to the log under the method's name.
        WXAPI.OpenPay("order", listener);
        await activity.RunOnOtherThreadAsync();

        // A failing host call is not turned into an error report; listeners hear only what the
        // host sends through the callback.
        Assert.Empty(listener.Reports);
        Assert.True(engine.LogSink.Contains("WXAPI.OpenPay: "));
        Assert.True(engine.LogSink.Contains("pay service died"));
    }

    [Fact]
    public void Initialising_again_replaces_both_handles()
    {
        using var engine = TestEngine.Start();
        var host = new FakeHost(AndroidBridgeImpl.ManagerClassName, Methods).Answer("isWXAppInstalled", _ => true);
        // The first initialisation runs before the FakeActivity exists, so the activity found
        // below can only come from the second one.
        WXAPI.InitWXAPI();
        var activity = new FakeActivity();

        WXAPI.InitWXAPI();

        Assert.Same(activity.Object, AndroidBridgeImpl.currentActivity);
        // One getInstance call per initialisation shows that the manager handle is fetched anew
        // and not kept from the first time.
        Assert.Equal(2, host.Calls.Count(c => c.Method == "getInstance"));
        Assert.True(WXAPI.IsWXAppInstalled());
    }
}
