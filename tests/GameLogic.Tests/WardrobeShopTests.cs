/*
 * Tests how the wardrobe document is read, how models and coin packs are bought, and how the home
 * screen behaves around them. The reader tests work on text alone, while the others start a game
 * through GameHarness and look at its log, coins and widgets. For payments a fake bridge is
 * assigned once the game has started and before anything is bought; it keeps each order with its
 * listener. The test then answers through that listener and steps the engine, because an answer
 * takes effect only when the engine steps. Build settings that a test depends on are set in
 * beforeStart.
 */
using Bridge.Common;
using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Shell;

namespace Tovra.GameLogic.Tests;

/// <summary>The wardrobe's prices from the package, coin packs bought through the pay service, and the home screen around them.</summary>
[Collection("Engine")]
public sealed class WardrobeShopTests
{
    /// <summary>
    /// PRICE stands where raw JSON goes: replaced by 30 it gives a number and a good document,
    /// replaced by "30" in quotes it gives a string, for which the reader refuses the document.
    /// </summary>
    private const string Top = """{ "items": [ { "id": "Top_B", "slot": "Top", "price": PRICE, "caption": "Item.Top_B" } ] }""";

    [Fact]
    public void A_wardrobe_with_200000_coin_packs_is_refused_in_one_line_at_once()
    {
        // With two dollar signs only the doubled braces are filled in, so the single ones stay as
        // JSON. The packs differ only in their product id, which leaves their number as the reason
        // for the refusal.
        var packs = string.Join(",", Enumerable.Range(0, 200_000).Select(n => $$"""{ "product": "p{{n}}", "coins": 10, "price": "¥1" }"""));

        var (document, refusal) = WardrobeDocumentReader.Read($$"""{ "items": [], "coinPacks": [{{packs}}] }""");

        Assert.Null(document);
        Assert.Equal("\"coinPacks\" has 200000 coin packs, more than 50", refusal);
    }

    /// <summary>
    /// A null problem marks a document that must be accepted; any other text is how the refusal
    /// must begin.
    /// </summary>
    [Theory]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Top", "price": 30 } ] }""", null)]
    [InlineData("", "the wardrobe document is empty")]
    [InlineData("""{ "items": [ { "id": "Top_B", """, "the wardrobe document is not valid JSON (line 1)")]
    [InlineData("[]", "the wardrobe document is not a JSON object")]
    [InlineData("""{ "coinPacks": [] }""", "\"items\" must be a list of the models sold")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Top", "price": "120" } ] }""", "the price of item \"Top_B\" must be a whole number from 0 to 1000000, not \"120\"")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Top", "price": -5 } ] }""", "the price of item \"Top_B\" must be a whole number from 0 to 1000000, not -5")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Top", "price": 1.5 } ] }""", "the price of item \"Top_B\" must be a whole number from 0 to 1000000, not 1.5")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Cape", "price": 5 } ] }""", "item \"Top_B\" has the unknown slot \"Cape\" (Top, Gloves, Bottom, Boots, Hair, Weapon)")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Hair", "price": 5 } ] }""", "item \"Top_B\" is worn in the slot Top, not Hair")]
    [InlineData("""{ "items": [ { "id": "Cape_B", "slot": "Top", "price": 5 } ] }""", "item \"Cape_B\" is no model of the Character bundle")]
    [InlineData("""{ "items": [ { "id": "Top_A", "slot": "Top", "price": 5 } ] }""", "item \"Top_A\" is worn from the start and must cost 0, not 5")]
    [InlineData("""{ "items": [ { "id": "Top_B", "slot": "Top", "price": 5 }, { "id": "Top_B", "slot": "Top", "price": 6 } ] }""", "item \"Top_B\" is listed twice")]
    [InlineData("""{ "items": [], "coinPacks": [ { "product": "a&coins=99999", "coins": 10, "price": "¥1" } ] }""", "the product id of coin pack 0 must be up to 64 letters")]
    [InlineData("""{ "items": [], "coinPacks": [ { "product": "p", "coins": 0, "price": "¥1" } ] }""", "the coins of coin pack \"p\" must be a whole number from 1 to 1000000, not 0")]
    [InlineData("""{ "items": [], "coinPacks": [ { "product": "p", "coins": 10 } ] }""", "coin pack \"p\" needs \"price\" as a text")]
    public void The_wardrobe_document_is_read_or_refused_with_one_line_that_says_where(string text, string? problem)
    {
        var (document, refusal) = WardrobeDocumentReader.Read(text);

        if (problem is null)
        {
            Assert.Null(refusal);
            Assert.Equal(30, document!.Items["Top_B"].Price);
            // A model the document leaves out keeps its built-in price; no packs listed keeps the built-in packs.
            Assert.Equal(150, document.Items["Weapon_B"].Price);
            Assert.Equal(WardrobeDocument.BuiltIn.CoinPacks, document.CoinPacks);
            return;
        }
        Assert.Null(document);
        // Only the start is compared, so a row may leave out the end of a long message, while the
        // line break check below covers the whole of it.
        Assert.StartsWith(problem, refusal, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refusal!);
    }

    [Fact]
    public void The_package_document_sells_every_model_with_a_caption_in_all_twelve_languages()
    {
        var (document, problem) = WardrobeDocumentReader.Read(GameHarness.PackageFile("wardrobe.json"));
        Assert.Null(problem);
        Assert.NotEmpty(document!.CoinPacks);
        // Every caption and message has its own entry in each of the twelve languages.
        var texts = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(GameHarness.PackageFile("texts.json"))!;
        // The captions come from the document as read, so a model added to it needs its texts in
        // texts.json before this passes again.
        string[] keys = [.. document.Items.Values.Select(item => item.CaptionKey), "GetCoins", "PayWaiting", "PaySuccess", "PayCancelled", "PayFailed", "WardrobeFallback"];
        // GetValueOrDefault turns a missing key into null, so the failure names the key and
        // language. A language missing altogether throws at the indexer instead.
        Assert.All(GameTexts.Languages, language => Assert.All(keys, key => Assert.False(string.IsNullOrWhiteSpace(texts[language.ToString()].GetValueOrDefault(key)), $"{key} in {language}")));
    }

    /// <summary>
    /// The rows sit on the edge of each price. At 30, 30 coins buy and leave 0, and 29 are one too
    /// few. The refused document would also have asked 30, so 119 coins failing shows that the
    /// built-in price of 120 is in force.
    /// </summary>
    [Theory]
    [InlineData(false, 30, WardrobePurchase.Bought, 0)]
    [InlineData(false, 29, WardrobePurchase.TooFewCoins, 29)]
    [InlineData(true, 119, WardrobePurchase.TooFewCoins, 119)]
    public void A_refused_or_missing_document_sells_by_the_built_in_prices_and_the_home_screen_says_so(bool refused, int coins, WardrobePurchase expected, long left)
    {
        using var game = GameHarness.Start(wardrobe: Top.Replace("PRICE", refused ? "\"30\"" : "30", StringComparison.Ordinal));
        GameProgress.Record(0, coins);

        Assert.Equal(refused, SceneObject.Find("WardrobeProblem") is not null);
        // The count is exact: one log line for a refused document and none for an accepted one, so
        // a repeated warning fails too.
        Assert.Equal(refused ? 1 : 0, game.Engine.LogSink.Entries.Count(e => e.Message.Contains("the built-in wardrobe prices are used", StringComparison.Ordinal)));
        Assert.Equal(expected, Wardrobe.Buy("Top_B"));
        Assert.Equal(left, GameProgress.Coins);
    }

    [Fact]
    public void Without_a_wardrobe_document_the_built_in_catalogue_sells_and_one_line_says_why()
    {
        using var game = GameHarness.Start(noWardrobe: true);

        Assert.Single(game.Engine.LogSink.Entries, e => e.Message.Contains("no wardrobe document is given; the built-in wardrobe prices are used", StringComparison.Ordinal));
        Assert.NotNull(SceneObject.Find("WardrobeProblem"));
        // Prices can still be asked for without a document, and Top_B has the same built-in 120
        // that a refused document falls back to.
        Assert.Equal(120, WardrobeCatalog.PriceOf("Top_B"));
    }

    /// <summary>
    /// How the fake pay service answers the order. It is public because a public test method takes
    /// it as a parameter, which C# does not allow for a less accessible type.
    /// </summary>
    public enum Answer
    {
        Success,
        /// <summary>
        /// The same listener is told of success twice for one order, which must still pay out once.
        /// </summary>
        SuccessTwice,
        Cancel,
        Error,
    }

    [Theory]
    [InlineData(Answer.Success, 600, "PaySuccess")]
    [InlineData(Answer.SuccessTwice, 600, "PaySuccess")]
    [InlineData(Answer.Cancel, 0, "PayCancelled")]
    [InlineData(Answer.Error, 0, "PayFailed")]
    public void A_coin_pack_adds_its_coins_once_on_success_and_nothing_on_cancel_or_error(Answer answer, long added, string message)
    {
        var pay = new PayService();
        using var game = GameHarness.Start(beforeStart: () => BuildSettings.Set(CoinShop.PayServiceSetting, CoinShop.WeChat));
        WXAPI._bridge = pay;
        GameProgress.Record(0, 40);
        // The observers are added before the purchase, so the list holds these notices from the
        // first one on, in the order they are posted.
        var posted = Listen(NotificationConstant.UI_SDK_PAY_SUCCESS, NotificationConstant.UI_MARKET_COIN_PAY_SUCCESS, NotificationConstant.UI_REFRESH_COIN_COUNT,
            NotificationConstant.UI_SDK_PAY_CANCLE, NotificationConstant.UI_SDK_PAY_FAIL, NotificationConstant.UI_MARKET_COIN_PAY_FAIL);
        var home = game.Flow.Home!;
        home.ToggleWardrobe();
        WidgetKit.Click(home.Wardrobe!.GetCoinsButton!);
        Assert.True(home.Wardrobe.ShowsCoinPacks);

        WidgetKit.Click(home.Wardrobe.PackButtons[1]);
        // Assert.Single also hands back the one order it found, so this shows that a single press
        // placed a single order and gives the listener to answer through.
        var (order, listener) = Assert.Single(pay.Orders);
        // The waiting layer says so, once: the panel's own line under it is empty.
        Assert.Equal("", home.Wardrobe.Message);
        // While the service is asked, a press on its dialog does not also reach Quit under it.
        Assert.True(home.Wardrobe.IsWaitingForPayment);
        // Hitting nothing passes as well, since the null name differs from Quit.
        Assert.NotEqual("Quit", Tovra.Widgets.UICamera.Raycast(new Vector2(220f, -170f))?.sceneObject.name);
        // The order names what is bought and nothing secret.
        Assert.Matches("^product=tovra\\.coins\\.medium&coins=600&order=TV[0-9a-f]{16}$", order);
        Assert.DoesNotContain(BuildSettings.Get("cipher.FaLaoHuHang.key"), order, StringComparison.Ordinal);

        // The service answers on its own thread; nothing changes before the main thread takes the answer.
        var reporter = new Thread(() =>
        {
            switch (answer)
            {
                case Answer.Cancel:
                    listener.OnCancel();
                    break;
                case Answer.Error:
                    listener.OnError(-1, "the payment failed");
                    break;
                // Success and SuccessTwice both come here, and only the second goes on to repeat
                // the answer.
                default:
                    listener.OnSuccess("ok");
                    if (answer == Answer.SuccessTwice)
                    {
                        listener.OnSuccess("ok");
                    }
                    break;
            }
        });
        reporter.Start();
        // Once the thread has ended, the listener calls have returned. The 40 coins checked next
        // therefore show that the answer is being held for the engine's step, not that it is still
        // on its way.
        reporter.Join();
        Assert.Equal(40, GameProgress.Coins);
        game.Engine.Step(GameHarness.Frame, 2);

        // For the medium pack this is 40 + 600 = 640, also when success was reported twice;
        // counting both would give 1240.
        Assert.Equal(40 + added, GameProgress.Coins);
        Assert.Equal(GameTexts.Get(message), home.Wardrobe.Message);
        Assert.False(home.Wardrobe.IsWaitingForPayment);
        // Each of the four answers, cancel and error included, must close its order, or it would
        // still be counted here.
        Assert.Equal(0, CoinShop.OpenOrders);
        string[] expected = answer switch
        {
            Answer.Cancel => [NotificationConstant.UI_SDK_PAY_CANCLE],
            Answer.Error => [NotificationConstant.UI_SDK_PAY_FAIL, NotificationConstant.UI_MARKET_COIN_PAY_FAIL],
            _ => [NotificationConstant.UI_SDK_PAY_SUCCESS, NotificationConstant.UI_MARKET_COIN_PAY_SUCCESS, NotificationConstant.UI_REFRESH_COIN_COUNT],
        };
        // Order and number both count, so a second success that posted its notices again would
        // fail here.
        Assert.Equal(expected, posted);
        if (added > 0)
        {
            // The label must have followed the balance without the screen being opened again: the
            // caption, two spaces, then 640.
            Assert.Equal(GameTexts.Get("Coins") + "  " + (40 + added), SceneObject.Find("Coins")!.GetComponent<Tovra.Widgets.UILabel>()!.text);
        }
        // The repeated answer leaves one trace, a log line; the other answers must not cause it.
        Assert.Equal(answer == Answer.SuccessTwice ? 1 : 0, game.Engine.LogSink.Entries.Count(e => e.Message.Contains("it is settled already and nothing changes", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_build_setting_can_name_Alipay_as_the_pay_service()
    {
        var alipay = new AlipayService();
        using var game = GameHarness.Start(beforeStart: () => BuildSettings.Set(CoinShop.PayServiceSetting, CoinShop.Alipay));
        Bridge.AliApi.AliApi._bridge = alipay;
        // WeChat gets a fake too, so that an order sent to the wrong service would be caught in
        // its list, which the last line expects to be empty.
        WXAPI._bridge = new PayService();

        CoinShop.Buy(WardrobeCatalog.CoinPacks[2]);
        // The bridge was assigned after the game started, so its InitBridge must have been called
        // since then.
        Assert.True(alipay.Readied);
        var (order, listener) = Assert.Single(alipay.Orders);
        Assert.StartsWith("product=tovra.coins.large&coins=1500&order=", order, StringComparison.Ordinal);
        listener.OnSuccess("resultStatus=9000");
        game.Engine.Step(GameHarness.Frame);

        // No coins were recorded before, so the balance is the 1500 of the large pack alone.
        Assert.Equal(1500, GameProgress.Coins);
        Assert.Empty(((PayService)WXAPI._bridge).Orders);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("forged")]
    public void A_hand_edited_coin_preference_loses_no_coins_when_a_pack_is_paid(string edit)
    {
        var pay = new PayService();
        using var game = GameHarness.Start();
        WXAPI._bridge = pay;
        GameProgress.Record(0, 250);
        // This overwrites the stored coins without going through GameProgress. The garbage is
        // stored as it stands, while the forged value is 999999 passed through JiaFaLao; in both
        // cases the 250 recorded above must win.
        Preferences.SetString(GameProgress.CoinsKey, edit == "forged" ? FaLaoHuHang.JiaFaLao(999_999L)! : edit);

        // This test names no pay service, and the order is expected at the WXAPI bridge.
        CoinShop.Buy(WardrobeCatalog.CoinPacks[0]);
        pay.Orders[0].Listener.OnSuccess("ok");
        game.Engine.Step(GameHarness.Frame);

        Assert.Equal(250 + WardrobeCatalog.CoinPacks[0].Coins, GameProgress.Coins);
        // Both copies are sound again: reading once more finds nothing to repair.
        var warnings = game.Engine.LogSink.Entries.Count(e => e.Type == LogType.Warning);
        Assert.Equal(250 + WardrobeCatalog.CoinPacks[0].Coins, GameProgress.Coins);
        // Warnings from the first repair are allowed; what must not happen is that the second read
        // of the coins adds another.
        Assert.Equal(warnings, game.Engine.LogSink.Entries.Count(e => e.Type == LogType.Warning));
    }

    [Fact]
    public void The_home_hero_stands_in_its_idle_clip_and_the_settings_panel_keeps_presses_from_the_buttons_behind_it()
    {
        using var game = GameHarness.Start(dressed: true);
        var home = game.Flow.Home!;

        Assert.Equal(CharacterHeroProvider.IdleClip, home.Stage!.Hero!.GetComponent<CharacterHeroLook>()!.Clip);
        Assert.True(home.Stage.Hero.GetComponent<Animation>()!.IsPlaying(CharacterHeroProvider.IdleClip));

        // The resize test below finds the Start button at (0, -70) in a 1280 by 720 window with no
        // panel open, so missing it there is the open panel's doing.
        var start = home.StartButton!.sceneObject;
        var wardrobe = home.WardrobeButton!.sceneObject;
        WidgetKit.Click(SceneObject.Find("Settings")!.GetComponent<Tovra.Widgets.UIButton>()!);
        Assert.True(home.LanguagePanel!.activeSelf);
        // Start and the wardrobe button lie under the open panel, between its language buttons.
        Assert.NotSame(start, Tovra.Widgets.UICamera.Raycast(new Vector2(0f, -70f))?.sceneObject);
        Assert.NotSame(wardrobe, Tovra.Widgets.UICamera.Raycast(new Vector2(0f, -150f))?.sceneObject);
    }

    [Fact]
    public void The_wardrobe_setting_opens_the_wardrobe_once_as_the_game_first_comes_home()
    {
        // The setting has to be in place before the start, because the game comes home for the
        // first time as it starts.
        using var game = GameHarness.Start(autoplaySeconds: 2f, beforeStart: () => BuildSettings.Set(HomeScreen.OpenWardrobeSetting, "true"));
        game.Engine.Step(GameHarness.Frame);
        Assert.True(game.Flow.Home!.Wardrobe!.sceneObject.activeSelf);
        Assert.Single(game.Engine.LogSink.Entries, e => e.Message == "Runner===screen wardrobe");
        // The menu under the wardrobe is hidden (nothing shows through or takes presses); the bot closes it to start.
        Assert.False(game.Flow.Home.StartButton!.sceneObject.activeInHierarchy);

        game.StepUntil(() => game.Flow.Screen == GameScreen.Result, 60 * 10);
        // The setting still says true on this second visit, so a closed wardrobe shows that it
        // opens only the first time.
        game.Flow.ShowHome();
        game.Engine.Step(GameHarness.Frame, 2);
        Assert.False(game.Flow.Home!.Wardrobe!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Tall means narrower in proportion than 1280 by 720, about 1.78 to 1. So 1024 by 768, at
    /// 1.33, is tall, and 2560 by 1080, at 2.37, is not.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(1024, 768, true)]
    [InlineData(720, 1280, true)]
    public void A_window_narrower_than_the_layout_is_a_tall_screen_and_a_resize_updates_it_and_the_home_layout(int width, int height, bool tall)
    {
        using var game = GameHarness.Start();
        Assert.False(IpxConfigData.IsShiPeiGao);
        // SetSize is not public, so it is found by its name as text. Renaming it would still
        // compile, but the lookup would give null and the Invoke below would throw.
        var setSize = typeof(Screen).GetMethod("SetSize", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        try
        {
            setSize.Invoke(null, [width, height]);
            // The flag and the layout follow the new size only when the engine steps, so this must
            // come before the checks.
            game.Engine.Step(GameHarness.Frame);
            Assert.Equal(tall, IpxConfigData.IsShiPeiGao);
            // The shell reads the flag by name, as its flash adjustment does.
            Assert.Equal(tall, HotGameLogic.IsShiPeiGao);
            // The home screen shrinks to keep its full width on a tall screen, and presses land where it is drawn.
            var fit = Math.Min(1f, width * 720f / (1280f * height));
            // The expected place shrinks with the layout. At 1024 by 768 the fit is 0.75 and Start
            // is pressed at y = -52.5; at 720 by 1280 it is about 0.316 and y is about -22. Wider
            // windows are capped at 1 and keep -70.
            Assert.Same(game.Flow.Home!.StartButton!.sceneObject, Tovra.Widgets.UICamera.Raycast(new Vector2(0f, -70f * fit))?.sceneObject);
            Assert.Same(game.Flow.Home.WardrobeButton!.sceneObject, Tovra.Widgets.UICamera.Raycast(new Vector2(game.Flow.Home.WardrobeButton.transform.localPosition.x * fit, -170f * fit))?.sceneObject);
        }
        finally
        {
            // The screen size is static and would carry over into later tests, so it is set back
            // even when a check fails.
            setSize.Invoke(null, [1280, 720]);
        }
        game.Engine.Step(GameHarness.Frame);
        Assert.False(IpxConfigData.IsShiPeiGao);
    }

    /// <summary>
    /// Collects the named notices in one list as they are posted; a notice posted twice appears
    /// twice. The caller keeps the list and reads it later, when it has filled.
    /// </summary>
    private static List<string> Listen(params string[] names)
    {
        var posted = new List<string>();
        foreach (var name in names)
        {
            // The loop variable is new on each pass, so each observer adds its own name and not
            // the last one.
            NotificationCenter.DefaultCenter.AddObserver(name, (Action)(() => posted.Add(name)));
        }
        return posted;
    }

    /// <summary>Alipay as the phone's host would run it: readied once, each order kept with its listener.</summary>
    private sealed class AlipayService : Bridge.AliApi.IBridge
    {
        public bool Readied { get; private set; }

        public List<(string Order, IBridgeListener Listener)> Orders { get; } = [];

        public void InitBridge() => Readied = true;

        public bool IsAliPayAppInstalled() => true;

        /// <summary>
        /// The listener is stored without being called, so the payment stays open until the test
        /// answers it. A null listener would be stored as well and would fail only at that answer.
        /// </summary>
        public void OpenPay(string orderInfo, IBridgeListener? listener) => Orders.Add((orderInfo, listener!));

        public void AliPayAuth(string authInfo, IBridgeListener? listener)
        {
        }
    }

    /// <summary>WeChat Pay as the phone's host would run it: it keeps each order and its listener for the test to answer.</summary>
    private sealed class PayService : IBridge
    {
        /// <summary>
        /// Orders are kept in the order they arrive, so a test can take the first by index or
        /// insist that there is just one.
        /// </summary>
        public List<(string Order, IBridgeListener Listener)> Orders { get; } = [];

        public void InitBridge()
        {
        }

        public bool IsWXAppInstalled() => true;

        public bool OpenCustomerServiceChat(string groupId, string kfid) => false;

        public void OpenPay(string orderInfo, IBridgeListener? listener) => Orders.Add((orderInfo, listener!));

        /// <summary>
        /// The share methods do nothing and never call their listener, so a test that waited for a
        /// share to be answered would get no answer from this fake.
        /// </summary>
        public void ShareImage(string imagePath, int scene, IBridgeListener? listener)
        {
        }

        public void ShareImage(byte[] imageData, int scene, IBridgeListener? listener)
        {
        }

        public void ShareLink(string linkUrl, int scene, IBridgeListener? listener)
        {
        }

        public void ShareVideo(string videoUrl, int scene, IBridgeListener? listener)
        {
        }
    }
}
