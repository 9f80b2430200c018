using Bridge.AliApi;
using Bridge.QQApi;
using Bridge.WxApi;
using Bridge.XhsSDK;
using Tovra.Desktop.Sdk;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Tests.Sdk;

[Collection("Engine")]
public sealed class StandInTests
{
    /// <summary>
    /// A 2 x 2 picture, which is the size the share dialog and the log are expected to name.
    /// </summary>
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFklEQVR4nGP4z8DwHwyBNJDBwMDAAAA8yAP9kNV6JAAAAABJRU5ErkJggg==");

    [Fact]
    public async Task A_timed_answer_reports_after_its_delay_on_the_report_thread_not_the_main_thread()
    {
        using var world = new SdkWorld("""{"answers": [{"flow": "pay", "outcome": "success", "result": "paid", "after": 0.5, "every": true}]}""");
        WXAPI.InitWXAPI();
        var first = new AwaitingListener();
        var second = new AwaitingListener();

        WXAPI.OpenPay("order=1", first);
        WXAPI.OpenPay("order=2", second);
        await world.Delays.Started.WaitAsync(TimeSpan.FromSeconds(10));
        // Started completes with the first wait, so the second payment may not be registered yet.
        // If the clock moved too early, that wait would be due at 0.9 instead of 0.5 and would
        // miss the second Advance.
        await Task.Run(async () =>
        {
            while (world.Delays.Pending < 2)
            {
                await Task.Yield();
            }
        }).WaitAsync(TimeSpan.FromSeconds(10));
        world.Delays.Advance(TimeSpan.FromSeconds(0.4));
        Assert.False(first.HasOutcome);

        // 0.4 + 0.1 brings the clock to exactly 0.5, and a wait whose due time equals the clock is
        // finished.
        world.Delays.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal("success:paid", await first.Outcome);
        Assert.Equal("success:paid", await second.Outcome);
        Assert.Equal(world.StandIns.Flows.Reporter.ManagedThreadId, first.ThreadId);
        Assert.NotEqual(world.Engine.Loop.Context.MainThreadId, first.ThreadId);
        Assert.True(world.Engine.LogSink.Contains("SdkStandIn===pay success paid"));
    }

    [Theory]
    [InlineData("Pay", "success:wechat pay ok")]
    [InlineData("Cancel", "cancel")]
    [InlineData("Fail", "error:-1:the payment failed")]
    public async Task Without_an_answer_the_pay_dialog_shows_the_order_and_its_button_decides(string button, string outcome)
    {
        using var world = new SdkWorld();
        WXAPI.InitWXAPI();
        var listener = new AwaitingListener();

        WXAPI.OpenPay("order=77 total_fee=600", listener);
        var dialog = await world.NextDialogAsync();

        Assert.Equal("WeChat Pay", dialog.title);
        Assert.Contains("order=77 total_fee=600", dialog.body, StringComparison.Ordinal);
        // Button objects are named "Button Pay" and so on; the range cuts the prefix, and the
        // comparison also fixes their order.
        Assert.Equal(["Pay", "Cancel", "Fail"], dialog.dialogButtons.Select(b => b.sceneObject.name["Button ".Length..]));
        dialog.Press(button);
        Assert.Equal(outcome, await listener.Outcome);
        // The dialog is tested only after one more frame; a destroyed engine object then counts as
        // false, though the reference is not null.
        world.Engine.Step();
        Assert.False(dialog);
    }

    /// <summary>
    /// The last value is the number of files expected in the shared folder: a cancelled share must
    /// leave none.
    /// </summary>
    [Theory]
    [InlineData("Share", "success:", 1)]
    [InlineData("Cancel", "cancel", 0)]
    public async Task The_share_dialog_shows_the_picture_and_a_picture_shared_is_kept_in_the_data_folder(string button, string outcome, int kept)
    {
        using var world = new SdkWorld();
        WXAPI.InitWXAPI();
        var picture = Path.Combine(world.Engine.DataPath, "result.png");
        await File.WriteAllBytesAsync(picture, TinyPng);
        var listener = new AwaitingListener();

        WXAPI.ShareImage(picture, 1, listener);
        var dialog = await world.NextDialogAsync();
        Assert.Equal("Share to WeChat", dialog.title);
        Assert.Contains("(2 x 2) to moments", dialog.body, StringComparison.Ordinal);
        dialog.Press(button);

        Assert.Equal(outcome, await listener.Outcome);
        var folder = Path.Combine(world.Engine.DataPath, "sdk", "wechat-shared");
        // After a cancel the folder may not exist, and GetFiles would throw on a missing one.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        Assert.Equal(kept, files.Length);
        if (kept > 0)
        {
            Assert.Equal(TinyPng, await File.ReadAllBytesAsync(files[0]));
            Assert.True(world.Engine.LogSink.Contains("SdkStandIn===WeChat shared an image (2 x 2) to moments, kept as " + files[0]));
        }
    }

    [Fact]
    public async Task Bad_input_is_refused_with_a_readable_error_to_the_listener_and_the_game_goes_on()
    {
        using var world = new SdkWorld();
        WXAPI.InitWXAPI();
        AliApi.InitAliApi();
        var notImage = Path.Combine(world.Engine.DataPath, "photo.png");
        await File.WriteAllTextAsync(notImage, "plain text, not a picture");
        var broken = Path.Combine(world.Engine.DataPath, "broken.png");
        // Twenty bytes still hold the PNG signature, so the refusal reads "broken image" and not
        // "not a PNG or JPEG image".
        await File.WriteAllBytesAsync(broken, TinyPng[..20]);
        // Refused order texts report -5 and refused pictures -6. The first text is 1 << 20 =
        // 1048576 letters of one byte each, over the 65536 that SdkWorld sets.
        var cases = new (Action<AwaitingListener> Call, string Outcome)[]
        {
            (l => WXAPI.OpenPay(new string('x', 1 << 20), l), "error:-5:the order text is 1048576 bytes, more than 65536"),
            (l => AliApi.OpenPay("order=1\u0000\u0007", l), "error:-5:the order text holds control characters"),
            (l => AliApi.AliPayAuth("", l), "error:-5:the order text is empty"),
            (l => WXAPI.ShareImage(notImage, 0, l), "error:-6:'photo.png' is not a PNG or JPEG image"),
            (l => WXAPI.ShareImage(broken, 0, l), "error:-6:'broken.png' is a broken image"),
            (l => WXAPI.ShareImage([1, 2, 3], 0, l), "error:-6:'shared image' is not a PNG or JPEG image"),
            (l => WXAPI.ShareImage(Path.Combine(world.Engine.DataPath, "missing.png"), 0, l), "error:-6:there is no image file '" + Path.Combine(world.Engine.DataPath, "missing.png") + "'"),
        };

        foreach (var (call, outcome) in cases)
        {
            // A new listener for each case, because a listener keeps only its first outcome.
            var listener = new AwaitingListener();
            call(listener);
            Assert.Equal(outcome, await listener.Outcome);
        }
        world.Engine.Step();
        // A refused call must not leave a dialog open either.
        Assert.Empty(EngineObject.FindObjectsOfType<SdkDialog>());
    }

    [Fact]
    public async Task A_stand_in_scripted_to_throw_fails_the_call_to_the_caller_or_is_logged_on_the_ui_thread()
    {
        // Answers of one flow are taken in their listed order, so the first payment throws and the
        // second succeeds.
        using var world = new SdkWorld("""{"answers": [{"flow": "group", "outcome": "throw"}, {"flow": "pay", "outcome": "throw"}, {"flow": "pay", "outcome": "success", "result": "second"}]}""");
        QQApi.InitSDK(null);
        WXAPI.InitWXAPI();
        var thrown = new AwaitingListener();
        var next = new AwaitingListener();

        // The group call throws straight to its caller. The payment scripted to throw returns
        // normally instead: its failure goes to the log and its listener hears nothing.
        var error = Assert.Throws<HostException>(() => QQApi.JoinQQGroup("g", new AwaitingListener()));
        WXAPI.OpenPay("order=1", thrown);
        WXAPI.OpenPay("order=2", next);
        await world.Delays.Started.WaitAsync(TimeSpan.FromSeconds(10));
        // An answer without "after" still waits on the clock. Its due time equals the current
        // time, so moving by zero is enough to finish it.
        world.Delays.Advance(TimeSpan.Zero);

        Assert.Contains("scripted", error.Message, StringComparison.Ordinal);
        Assert.Equal("success:second", await next.Outcome);
        Assert.False(thrown.HasOutcome);
        Assert.True(world.Engine.LogSink.Contains("WXAPI.OpenPay: ", LogType.Error));
    }

    [Fact]
    public async Task Xiaohongshu_shares_return_their_id_and_report_the_next_answer_only_once()
    {
        // Two flows share the script: InitSDK takes the register answer and the first image share
        // takes the cancel.
        using var world = new SdkWorld("""{"answers": [{"flow": "share", "outcome": "cancel"}, {"flow": "register", "outcome": "success", "result": "registered"}]}""");
        var image = Path.Combine(world.Engine.DataPath, "run.png");
        await File.WriteAllBytesAsync(image, TinyPng);
        var registered = new AwaitingListener();
        XhsApi.InitSDK(registered);
        var first = new AwaitingListener();
        var second = new AwaitingListener();

        var id = XhsApi.ShareImage("Tovra", "my best run", [image], first);
        await world.Delays.Started.WaitAsync(TimeSpan.FromSeconds(10));
        world.Delays.Advance(TimeSpan.Zero);
        // The only share answer is spent by now, so this call opens a dialog, and its listener
        // stays without an outcome because no button is pressed.
        XhsApi.ShareImage("Tovra", "again", [image], second);
        var dialog = await world.NextDialogAsync();

        Assert.Equal("xhs-share-1", id);
        Assert.Equal("success:registered", await registered.Outcome);
        Assert.Equal("cancel", await first.Outcome);
        Assert.False(second.HasOutcome);
        Assert.Equal("Share to Xiaohongshu", dialog.title);
        Assert.NotNull(dialog.sceneObject.GetComponentsInChildren<RawImage>().Single().texture);
    }

    [Fact]
    public async Task Store_pages_cancel_the_update_prompt_and_fall_back_to_the_web_for_the_play_store()
    {
        using var world = new SdkWorld("""{"answers": [{"flow": "update", "outcome": "cancel"}, {"flow": "review", "outcome": "success"}]}""");
        var opened = new List<string>();
        // The handler and the final check lock the same list, so a page may be opened from a
        // different thread than the one that reads the list.
        ApplicationHost.OpenUrlHandler = url =>
        {
            lock (opened)
            {
                opened.Add(url);
            }
        };
        var cancelled = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reviewed = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);

        // This callback is the one for a cancelled update, which the scripted answer brings about.
        TapTapManager.Instance!.UpdateGame(() => cancelled.TrySetResult());
        TapTapManager.Instance.OpenReviewInTapTap(reviewed.SetResult);
        GooglePlayStoreUpdater.UpdateGameAndFailToWebInGooglePlayStore();
        await world.Delays.Started.WaitAsync(TimeSpan.FromSeconds(10));
        world.Delays.Advance(TimeSpan.Zero);

        await cancelled.Task.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(await reviewed.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        lock (opened)
        {
            // The Play page comes first although its call was made last: it falls back to the web
            // without waiting for the clock, while the review page opens only after Advance.
            // Hosts, package name and the id 4242 come from the settings in SdkWorld.
            Assert.Equal(["https://play.google.test/store/apps/details?id=com.tovragame.tovra", "https://www.taptap.test/app/4242/review"], opened);
        }
        // The failed launch of the store app is logged as an error even though the web page was
        // opened in its place.
        Assert.True(world.Engine.LogSink.Contains("ActivityNotFoundException", LogType.Error));
    }
}
