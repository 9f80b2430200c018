/// <summary>
/// What the wardrobe sells, as the package's <c>Assets/Runner/wardrobe.json</c> gives it (read by
/// <see cref="WardrobeDocumentReader"/>): a price and caption for each model, and the coin packs.
/// </summary>
public sealed record WardrobeDocument(IReadOnlyDictionary<string, WardrobeItem> Items, IReadOnlyList<CoinPack> CoinPacks)
{
    /// <summary>The catalogue the game sells when the package carries none it can read.</summary>
    public static WardrobeDocument BuiltIn { get; } = new(
        new Dictionary<string, WardrobeItem>(StringComparer.Ordinal)
        {
            ["Top_A"] = Item("Top_A", 0),
            ["Top_B"] = Item("Top_B", 120),
            ["Gloves_A"] = Item("Gloves_A", 0),
            ["Gloves_B"] = Item("Gloves_B", 60),
            ["Bottom_A"] = Item("Bottom_A", 0),
            ["Bottom_B"] = Item("Bottom_B", 80),
            ["Boots_A"] = Item("Boots_A", 0),
            ["Boots_B"] = Item("Boots_B", 70),
            ["Hair_A"] = Item("Hair_A", 0),
            ["Hair_B"] = Item("Hair_B", 50),
            ["Weapon_A"] = Item("Weapon_A", 0),
            ["Weapon_B"] = Item("Weapon_B", 150),
        },
        [new CoinPack("tovra.coins.small", 100, "¥1"), new CoinPack("tovra.coins.medium", 600, "¥6"), new CoinPack("tovra.coins.large", 1500, "¥12")]);

    /// <summary>The caption key a model has unless the document names another one.</summary>
    public static string DefaultCaptionKey(string model) => "Item." + model;

    private static WardrobeItem Item(string model, int price) => new(model, WardrobeCatalog.SlotOf(model), price, DefaultCaptionKey(model));
}
