using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The wardrobe on the home screen: per slot its two models, the worn one in the accent colour, an owned one
/// bright, a not-owned one dark with its price. Pressing an owned model puts it on; pressing a not-owned one buys
/// it with coins (when they suffice) and puts it on. "Get coins" lists the coin packs sold through the pay service.
/// </summary>
public sealed class WardrobePanel : Script
{
    private static readonly Color NotOwned = new(0.35f, 0.38f, 0.45f, 1f);
    private static readonly Color Warning = new(1f, 0.45f, 0.4f, 1f);
    private static readonly Color Good = new(0.45f, 0.9f, 0.5f, 1f);
    private readonly Dictionary<string, UIButton> buttons = new(StringComparer.Ordinal);
    private readonly List<UIButton> packButtons = [];
    private readonly List<ulong> observers = [];
    private NotificationCenter? center;
    private UIPanel? panel;
    private SceneObject? rows;
    private SceneObject? packs;
    private SceneObject? waiting;
    private UILabel? heading;
    private UILabel? message;
    private HomeStage? stage;
    private string slot = WardrobeCatalog.Slots[0];

    /// <summary>Raised after a purchase, with the coins left.</summary>
    public event Action<long>? CoinsChanged;

    /// <summary>The model buttons, by model name.</summary>
    public IReadOnlyDictionary<string, UIButton> Buttons => buttons;

    /// <summary>The coin pack buttons, in the order of <see cref="WardrobeCatalog.CoinPacks"/>.</summary>
    public IReadOnlyList<UIButton> PackButtons => packButtons;

    public UIButton? GetCoinsButton { get; private set; }

    /// <summary>True while the coin packs are shown in place of the models.</summary>
    public bool ShowsCoinPacks => packs is not null && packs.activeSelf;

    /// <summary>
    /// True while the pay service is asked: a shade over the home screen says the payment is pending and takes
    /// every press meanwhile, so a pack is not bought twice while the service has not answered (an answer may come
    /// late, with no dialog of the service on the screen).
    /// </summary>
    public bool IsWaitingForPayment => waiting is not null && waiting.activeSelf;

    /// <summary>The line under the models: a refused purchase or the pay service's answer.</summary>
    public string Message => message?.text ?? "";

    /// <summary>The slot whose two models the stage shows.</summary>
    public string Slot => slot;

    public static WardrobePanel Build(UIPanel panel, HomeStage? stage)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var holder = new SceneObject("Wardrobe");
        holder.transform.SetParent(panel.transform, worldPositionStays: false);
        var wardrobe = holder.AddComponent<WardrobePanel>();
        wardrobe.panel = panel;
        wardrobe.stage = stage;
        var box = WidgetKit.Box(panel, "Panel", UiKit.Panel, new Vector2(-250f, -20f), 700, 560, 20);
        // The panel takes the pointer, so a press beside its buttons does not reach the home buttons under it.
        box.raycastTarget = true;
        box.transform.SetParent(holder.transform, worldPositionStays: true);
        wardrobe.heading = WidgetKit.Label(panel, "Heading", GameTexts.Get("Wardrobe"), 30, UiKit.Bright, new Vector2(-250f, 225f), 21);
        wardrobe.heading.transform.SetParent(holder.transform, worldPositionStays: true);
        wardrobe.message = WidgetKit.Label(panel, "Message", "", 22, Warning, new Vector2(-250f, -212f), 21);
        wardrobe.message.transform.SetParent(holder.transform, worldPositionStays: true);
        var back = WidgetKit.Button(panel, "WardrobeBack", GameTexts.Get("Back"), new Vector2(Mirrored(-420f), -262f), 200, 44, wardrobe.Back, UiKit.Faint, 22);
        back.transform.SetParent(holder.transform, worldPositionStays: true);
        wardrobe.GetCoinsButton = WidgetKit.Button(panel, "GetCoins", GameTexts.Get("GetCoins"), new Vector2(Mirrored(-80f), -262f), 260, 44, wardrobe.ToggleCoinPacks, new Color(1f, 0.85f, 0.25f, 1f), 22);
        wardrobe.GetCoinsButton.transform.SetParent(holder.transform, worldPositionStays: true);
        // A package that sells no coin packs has no shop to open.
        wardrobe.GetCoinsButton.sceneObject.SetActive(WardrobeCatalog.CoinPacks.Count > 0);
        wardrobe.packs = wardrobe.BuildPacks();
        wardrobe.waiting = wardrobe.BuildWaiting();
        wardrobe.Refresh();
        wardrobe.Listen();
        holder.SetActive(false);
        return wardrobe;
    }

    /// <summary>The model a first press offered to buy, waiting for the press that confirms it.</summary>
    public string? Offered { get; private set; }

    /// <summary>
    /// Presses a model's button: puts it on when owned; a model not owned is offered at its price first and bought by
    /// a second press of the same button.
    /// </summary>
    public void Choose(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        slot = WardrobeCatalog.SlotOf(model);
        if (!Wardrobe.IsOwned(model))
        {
            if (Offered != model)
            {
                Offered = model;
                Say(DailyRewardPanel.Format("ConfirmBuy", WardrobeCatalog.PriceOf(model)), UiKit.Bright);
                stage?.ShowSlot(slot);
                return;
            }
            Offered = null;
            if (Wardrobe.Buy(model) != WardrobePurchase.Bought)
            {
                Say(GameTexts.Get("TooFewCoins"), Warning);
                stage?.ShowSlot(slot);
                return;
            }
            CoinsChanged?.Invoke(GameProgress.Coins);
        }
        Say("", Warning);
        Wardrobe.Wear(model);
        Refresh();
        stage?.ShowSlot(slot);
    }

    /// <summary>Shows the coin packs in place of the models, or the models again.</summary>
    public void ToggleCoinPacks()
    {
        if (packs is null || rows is null)
        {
            return;
        }
        var showPacks = !packs.activeSelf;
        packs.SetActive(showPacks);
        rows.SetActive(!showPacks);
        if (heading is not null)
        {
            heading.text = GameTexts.Get(showPacks ? "GetCoins" : "Wardrobe");
        }
        stage?.ShowSlot(showPacks ? null : slot);
        Say("", Warning);
    }

    protected override void OnEnable() => stage?.ShowSlot(ShowsCoinPacks ? null : slot);

    protected override void OnDisable()
    {
        if (stage)
        {
            stage!.ShowSlot(null);
        }
    }

    protected override void OnDestroy()
    {
        if (center)
        {
            foreach (var id in observers)
            {
                center!.RemoveObserver(id);
            }
        }
        observers.Clear();
    }

    private void Back()
    {
        if (ShowsCoinPacks)
        {
            ToggleCoinPacks();
            return;
        }
        sceneObject.SetActive(false);
    }

    private void Buy(CoinPack pack)
    {
        // The waiting layer says it; the panel's own line stays empty under it, so the text shows once.
        Say("", UiKit.Bright);
        waiting?.SetActive(true);
        CoinShop.Buy(pack);
    }

    private void Answered(string text, Color color)
    {
        waiting?.SetActive(false);
        Say(text, color);
    }

    private void Say(string text, Color color)
    {
        if (message is not null)
        {
            message.text = text;
            message.color = color;
        }
    }

    // The pay service answers later; the answer is shown in the player's language.
    private void Listen()
    {
        center = NotificationCenter.DefaultCenter;
        observers.Add(center.AddObserver(NotificationConstant.UI_SDK_PAY_SUCCESS, (Action)(() => Answered(GameTexts.Get("PaySuccess"), Good))));
        observers.Add(center.AddObserver(NotificationConstant.UI_SDK_PAY_CANCLE, (Action)(() => Answered(GameTexts.Get("PayCancelled"), Warning))));
        observers.Add(center.AddObserver(NotificationConstant.UI_SDK_PAY_FAIL, (Action)(() => Answered(GameTexts.Get("PayFailed"), Warning))));
        observers.Add(center.AddObserver(NotificationConstant.UI_REFRESH_COIN_COUNT, (Action)(() => CoinsChanged?.Invoke(GameProgress.Coins))));
    }

    // Over the whole screen at any window shape; Back stops waiting, and an order answered later still counts.
    private SceneObject BuildWaiting()
    {
        var holder = new SceneObject("Waiting");
        holder.transform.SetParent(transform, worldPositionStays: false);
        var shade = WidgetKit.Box(panel!, "Shade", new Color(0f, 0f, 0f, 0.45f), Vector2.zero, 4000, 4000, 40);
        shade.raycastTarget = true;
        shade.transform.SetParent(holder.transform, worldPositionStays: true);
        var text = WidgetKit.Label(panel!, "WaitingText", GameTexts.Get("PayWaiting"), 30, UiKit.Bright, new Vector2(0f, 240f), 41);
        text.transform.SetParent(holder.transform, worldPositionStays: true);
        // Under the waiting line, clear of the wardrobe's own Back and Get coins under the shade.
        var back = WidgetKit.Button(panel!, "WaitingBack", GameTexts.Get("Back"), new Vector2(0f, 170f), 200, 50, () => holder.SetActive(false), UiKit.Faint, 42);
        back.transform.SetParent(holder.transform, worldPositionStays: true);
        holder.SetActive(false);
        return holder;
    }

    private SceneObject BuildPacks()
    {
        var holder = new SceneObject("CoinPacks");
        holder.transform.SetParent(transform, worldPositionStays: false);
        var list = WardrobeCatalog.CoinPacks;
        for (var i = 0; i < list.Count; i++)
        {
            var pack = list[i];
            var caption = pack.Coins.ToString(CultureInfo.InvariantCulture) + " " + GameTexts.Get("Coins") + "  ·  " + pack.PriceText;
            var button = WidgetKit.Button(panel!, "Pack " + pack.Product, caption, new Vector2(-250f, 150f - (i * 80f)), 560, 64,
                () => Buy(pack), new Color(1f, 0.85f, 0.25f, 1f), 22);
            button.transform.SetParent(holder.transform, worldPositionStays: true);
            packButtons.Add(button);
        }
        holder.SetActive(false);
        return holder;
    }

    // The buttons are made again after each change: their colours and captions follow ownership and the outfit.
    private void Refresh()
    {
        if (rows)
        {
            Destroy(rows!);
        }
        buttons.Clear();
        rows = new SceneObject("Rows");
        rows.transform.SetParent(transform, worldPositionStays: false);
        for (var row = 0; row < WardrobeCatalog.Slots.Count; row++)
        {
            var models = WardrobeCatalog.ModelsOf(WardrobeCatalog.Slots[row]);
            for (var column = 0; column < models.Count; column++)
            {
                var model = models[column];
                var worn = Wardrobe.IsWorn(model);
                var owned = Wardrobe.IsOwned(model);
                // Worn, owned (a press puts it on) or its price.
                var caption = GameTexts.Get(WardrobeCatalog.CaptionKeyOf(model)) + "  " + (worn ? GameTexts.Get("Worn")
                    : owned ? GameTexts.Get("Owned") : WardrobeCatalog.PriceOf(model).ToString(CultureInfo.InvariantCulture) + " " + GameTexts.Get("Coins"));
                var position = new Vector2(Mirrored(-420f + (column * 340f)), 165f - (row * 62f));
                var button = WidgetKit.Button(panel!, model, caption.Trim(), position, 320, 52, () => Choose(model),
                    worn ? UiKit.Accent : owned ? UiKit.Bright : NotOwned, 20);
                button.transform.SetParent(rows.transform, worldPositionStays: true);
                buttons[model] = button;
            }
        }
    }

    // In a right-to-left language the panel's columns and buttons are mirrored about its middle (x = -250), as the HUD is.
    private static float Mirrored(float x) => GameTexts.IsRightToLeft ? -500f - x : x;
}
