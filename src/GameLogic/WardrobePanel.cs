using System.Globalization;
using Tovra.Engine;
using Tovra.Widgets;

/// <summary>
/// The wardrobe on the home screen: per slot its two models, the worn one in the accent colour, an owned one
/// bright, a not-owned one dark with its price. Pressing an owned model puts it on; pressing a not-owned one buys
/// it with coins (when they suffice) and puts it on.
/// </summary>
public sealed class WardrobePanel : Script
{
    private static readonly Color NotOwned = new(0.35f, 0.38f, 0.45f, 1f);
    private readonly Dictionary<string, UIButton> buttons = new(StringComparer.Ordinal);
    private UIPanel? panel;
    private SceneObject? rows;
    private UILabel? message;
    private HomeStage? stage;
    private string slot = WardrobeCatalog.Slots[0];

    /// <summary>Raised after a purchase, with the coins left.</summary>
    public event Action<long>? CoinsChanged;

    /// <summary>The model buttons, by model name.</summary>
    public IReadOnlyDictionary<string, UIButton> Buttons => buttons;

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
        var heading = WidgetKit.Label(panel, "Heading", GameTexts.Get("Wardrobe"), 30, UiKit.Bright, new Vector2(-250f, 225f), 21);
        heading.transform.SetParent(holder.transform, worldPositionStays: true);
        wardrobe.message = WidgetKit.Label(panel, "Message", "", 22, new Color(1f, 0.45f, 0.4f, 1f), new Vector2(-250f, -212f), 21);
        wardrobe.message.transform.SetParent(holder.transform, worldPositionStays: true);
        var back = WidgetKit.Button(panel, "WardrobeBack", GameTexts.Get("Back"), new Vector2(-250f, -262f), 200, 44, () => holder.SetActive(false), UiKit.Faint, 22);
        back.transform.SetParent(holder.transform, worldPositionStays: true);
        wardrobe.Refresh();
        holder.SetActive(false);
        return wardrobe;
    }

    /// <summary>Presses a model's button: puts it on, or buys it first.</summary>
    public void Choose(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        slot = WardrobeCatalog.SlotOf(model);
        if (!Wardrobe.IsOwned(model))
        {
            if (Wardrobe.Buy(model) != WardrobePurchase.Bought)
            {
                if (message is not null)
                {
                    message.text = GameTexts.Get("TooFewCoins");
                }
                stage?.ShowSlot(slot);
                return;
            }
            CoinsChanged?.Invoke(GameProgress.Coins);
        }
        if (message is not null)
        {
            message.text = "";
        }
        Wardrobe.Wear(model);
        Refresh();
        stage?.ShowSlot(slot);
    }

    protected override void OnEnable() => stage?.ShowSlot(slot);

    protected override void OnDisable()
    {
        if (stage)
        {
            stage!.ShowSlot(null);
        }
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
                var caption = model.Replace('_', ' ') + "  " + (worn ? GameTexts.Get("Worn")
                    : owned ? "" : WardrobeCatalog.PriceOf(model).ToString(CultureInfo.InvariantCulture) + " " + GameTexts.Get("Coins"));
                var position = new Vector2(-420f + (column * 340f), 165f - (row * 62f));
                var button = WidgetKit.Button(panel!, model, caption.Trim(), position, 320, 52, () => Choose(model),
                    worn ? UiKit.Accent : owned ? UiKit.Bright : NotOwned, 22);
                button.transform.SetParent(rows.transform, worldPositionStays: true);
                buttons[model] = button;
            }
        }
    }
}
