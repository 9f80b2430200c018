/*
 * Checks the store integrations: TapTap set-up, update prompts and reviews, and the Google Play
 * and App Store page openers. Host classes are registered with HostRegistry as recorders, and
 * links are caught through ApplicationHost.OpenUrlHandler, so no real store is opened. Tests must
 * start the engine, fill the settings and register the host classes before they touch a manager.
 * Proxies handed to the host are taken from the recorded calls and invoked by hand to play the
 * SDK's answers.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Platform;

/// <summary>
/// Settings, host registrations and the link handler are shared by the process, so these tests stay
/// in the collection that runs one at a time.
/// </summary>
[Collection("Engine")]
public sealed class StoreTests
{
    private static void Settings() => BuildSettings.SetAll(new Dictionary<string, string>
    {
        ["store.taptap.appId"] = "123456",
        ["store.taptap.clientId"] = "abcdefghijklmnop12",
        ["store.taptap.clientToken"] = "SECRETtoken",
        ["store.taptap.homePageHost"] = "https://www.taptap.test",
        ["store.appStore.appId"] = "987654321",
        ["store.appStore.storeHost"] = "itms-apps://itunes.apple.test",
        ["store.appStore.webHost"] = "https://apps.apple.test",
        ["store.googlePlay.packageName"] = "com.tovragame.tovra",
        ["store.googlePlay.webHost"] = "https://play.google.test",
    });

    /// <summary>
    /// Has to run before TapTapManager.Instance is first read, since creating the manager already
    /// calls init on both classes.
    /// </summary>
    private static (FakeHost Sdk, FakeHost Update) RegisterSdk(bool openLogger)
    {
        // Supplied as a function, so the value is produced when the field is read; it decides
        // whether a log hook is installed.
        HostRegistry.Register(AppConstantBridge.ClassName, new HostClassDefinition().StaticField("openLCLogger", () => openLogger));
        var sdk = new StaticHost(TapTapManager.SdkClassName, "init", "setLanguage", "setLogHook", "openReviewInTapTap", "openReviewInTapGlobal");
        var update = new StaticHost(TapTapManager.UpdateClassName, "init", "updateGame");
        // Returns the recorders rather than the hosts, so tests can use Calls and Single.
        return (sdk.Fake, update.Fake);
    }

    [Fact]
    public void Instance_creates_one_object_and_sets_the_sdk_up_once()
    {
        using var engine = TestEngine.Start();
        Settings();
        var (sdk, update) = RegisterSdk(openLogger: false);

        var first = TapTapManager.Instance;
        var second = TapTapManager.Instance;

        // Besides identity, the Single checks below prove that the second read did not repeat the
        // set-up.
        Assert.Same(first, second);
        Assert.Equal("TapTapManager", first!.sceneObject.name);
        Assert.Equal(SceneManager.PersistentSceneName, first.sceneObject.scene!.name);
        Assert.Equal(["CN", "abcdefghijklmnop12", "SECRETtoken"], sdk.Single("init"));
        Assert.Equal(["auto"], sdk.Single("setLanguage"));
        Assert.Equal(["abcdefghijklmnop12", "SECRETtoken"], update.Single("init"));
        // With the logger switch off no hook is installed at all.
        Assert.DoesNotContain(sdk.Calls, c => c.Method == "setLogHook");
        // The client token goes to the SDK but must not show up in any log entry.
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Message.Contains("SECRETtoken", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_host_logger_switch_on_sdk_lines_reach_the_engine_log()
    {
        using var engine = TestEngine.Start();
        Settings();
        var (sdk, _) = RegisterSdk(openLogger: true);

        _ = TapTapManager.Instance;
        // The hook is the proxy the manager gave to the SDK; invoking onLog imitates a line coming
        // from the host.
        var hook = Assert.IsAssignableFrom<HostProxy>(sdk.Single("setLogHook")[0]);
        hook.Invoke("onLog", ["DEBUG", "update check started"]);

        var line = Assert.Single(engine.LogSink.Entries, e => e.Message.StartsWith("[TapLogLevel DEBUG] ", StringComparison.Ordinal));
        // Only the start and end are compared, so the text between the level tag and the message
        // may vary; the line break at the end counts.
        Assert.EndsWith(" update check started\n", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Update_prompt_cancel_calls_back_only_when_given_and_reviews_carry_the_app_id()
    {
        using var engine = TestEngine.Start();
        Settings();
        var (sdk, update) = RegisterSdk(openLogger: false);
        var manager = TapTapManager.Instance!;
        var cancelled = 0;
        bool? reviewed = null;

        manager.UpdateGame();
        manager.UpdateGame(() => cancelled++);
        manager.OpenReviewInTapGlobal(flag => reviewed = flag);
        // Calls keep their order, so index 0 is the prompt without a callback and index 1 the one
        // with it.
        var prompts = update.Calls.Where(c => c.Method == "updateGame").Select(c => (HostProxy)c.Args[0]!).ToArray();
        // Must pass without an exception although no callback was given; only the second cancel
        // raises the counter, to 1.
        prompts[0].Invoke("onCancel", []);
        prompts[1].Invoke("onCancel", []);
        // Argument 0 is the app id from the settings and argument 1 the proxy that carries the
        // answer back to the flag.
        var review = sdk.Single("openReviewInTapGlobal");
        ((HostProxy)review[1]!).Invoke("onResult", [true]);

        Assert.Equal(1, cancelled);
        Assert.Equal("123456", review[0]);
        Assert.True(reviewed);
        Assert.Equal("https://www.taptap.test/app/123456", TapTapConstant.HomePageUrl);
    }

    [Fact]
    public void A_play_store_that_cannot_start_opens_the_web_page_and_returns()
    {
        using var engine = TestEngine.Start();
        Settings();
        var opened = new List<string>();
        ApplicationHost.OpenUrlHandler = opened.Add;
        var intents = new List<HostMembers>();
        // Keeps the parsed text readable through a "text" field, so the intent constructor below
        // can check which link it was given.
        HostRegistry.Register(GooglePlayStoreUpdater.UriClassName, new HostClassDefinition().StaticMethod("parse", a => new HostObject("android.net.Uri", new HostMembers().Field("text", () => a[0]))));
        // Runs whenever the updater builds an intent; the members it returns become that object's
        // methods.
        HostRegistry.Register(GooglePlayStoreUpdater.IntentClassName, new HostClassDefinition().Constructor(args =>
        {
            Assert.Equal(GooglePlayStoreUpdater.ActionView, args[0]);
            Assert.Equal("market://details?id=com.tovragame.tovra", ((HostObject)args[1]!).Get<string>("text"));
            var members = new HostMembers().Method("setPackage", _ => { }).Method("addFlags", _ => { });
            intents.Add(members);
            return members;
        }));
        // Makes the launch fail at its last step, after the intent has been built and set up.
        HostRegistry.SetCurrentActivity(new HostObject("android.app.Activity", new HostMembers().Method("startActivity", _ => throw new InvalidOperationException("No Activity found to handle Intent"))));

        GooglePlayStoreUpdater.UpdateGameAndFailToWebInGooglePlayStore();

        // One intent means the launch was tried once; then the web page opened, the error was
        // logged and the call returned normally.
        Assert.Single(intents);
        Assert.Equal(["https://play.google.test/store/apps/details?id=com.tovragame.tovra"], opened);
        Assert.True(engine.LogSink.Contains("GooglePlayStoreUpdater: Failed to launch Google Play Store: ", LogType.Error));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void App_store_opens_the_store_page_and_on_failure_the_web_page_then_raises_again(bool review)
    {
        using var engine = TestEngine.Start();
        Settings();
        var opened = new List<string>();
        ApplicationHost.OpenUrlHandler = opened.Add;
        // Both entry points share the same steps and differ only in the store link and the method
        // name that starts the log line.
        Action open = review ? AppleStoreUpdater.WriteReviewAndFailToWebInAppStore : AppleStoreUpdater.UpdateGameAndFailToWebInAppStore;
        // The update link ends at "id987654321"; the review link adds "?mt=8&action=write-review"
        // to it.
        var store = "itms-apps://itunes.apple.test/app/id987654321" + (review ? "?mt=8&action=write-review" : "");

        open();
        // When the store link opens, the web page must not be opened as well.
        Assert.Equal([store], opened);

        opened.Clear();
        // Notes the link before throwing, so a failed attempt is recorded too; only the store
        // scheme fails and the web link goes through.
        ApplicationHost.OpenUrlHandler = link =>
        {
            opened.Add(link);
            if (link.StartsWith("itms-apps:", StringComparison.Ordinal))
            {
                throw new InvalidOperationException("no store app");
            }
        };
        // Unlike the Google Play path, the store's exception still reaches the caller, after the
        // web page has been opened.
        var error = Assert.Throws<InvalidOperationException>(open);

        Assert.Equal("no store app", error.Message);
        // The web page is the same for update and review, without the review query.
        Assert.Equal([store, "https://apps.apple.test/cn/app/id987654321"], opened);
        Assert.True(engine.LogSink.Contains((review ? "WriteReviewAndFailToWebInAppStore" : "UpdateGameAndFailToWebInAppStore") + ": no store app", LogType.Error));
    }

    /// <summary>A host library whose calls are class-wide, recorded like a manager's.</summary>
    private sealed class StaticHost
    {
        public StaticHost(string className, params string[] methods)
        {
            var definition = new HostClassDefinition();
            foreach (var method in methods)
            {
                // The handler reads Fake only when the host method is called, and its null result
                // means these methods answer nothing.
                definition.StaticMethod(method, args =>
                {
                    Fake.Calls.Enqueue((method, args));
                    return null;
                });
            }
            HostRegistry.Register(className, definition);
        }

        /// <summary>
        /// Serves only as a call recorder. Its constructor registers a class name too, so a fresh
        /// Guid keeps two recorders from sharing one.
        /// </summary>
        public FakeHost Fake { get; } = new("unused.fake." + Guid.NewGuid().ToString("N"));
    }
}
