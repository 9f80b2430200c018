using Tovra.Engine.Hosting;

/// <summary>
/// The hero's equipment: six slots of two models each, as the package's Character bundle names them ("Top_A"), and
/// what each costs. The models and their order are the bundle's (a model's place is its bit in the owned set); the
/// prices, captions and coin packs are the package's wardrobe document, or the built-in ones. The first model of a
/// slot is owned from the start and worn until another is put on.
/// </summary>
public static class WardrobeCatalog
{
    public static readonly IReadOnlyList<string> Slots = ["Top", "Gloves", "Bottom", "Boots", "Hair", "Weapon"];

    /// <summary>Every model, slot by slot, in a fixed order (a model's place is its bit in the owned set).</summary>
    public static readonly IReadOnlyList<string> Models = [.. Slots.SelectMany(slot => new[] { slot + "_A", slot + "_B" })];

    private static WardrobeDocument? current;
    private static string? problem;

    static WardrobeCatalog() => EngineState.OnReset(static () => Use(null, null));

    /// <summary>What the shop sells now: the package's document, or the built-in one.</summary>
    public static WardrobeDocument Current => current ?? WardrobeDocument.BuiltIn;

    /// <summary>Why the package's wardrobe document is not used, when it is not.</summary>
    public static string? Problem => problem;

    /// <summary>The coin packs on sale, in the document's order.</summary>
    public static IReadOnlyList<CoinPack> CoinPacks => Current.CoinPacks;

    /// <summary>Sells by <paramref name="document"/>; null sells by the built-in catalogue, for <paramref name="refusal"/>.</summary>
    public static void Use(WardrobeDocument? document, string? refusal)
    {
        current = document;
        problem = document is null ? refusal : null;
    }

    /// <summary>The two models of <paramref name="slot"/>.</summary>
    public static IReadOnlyList<string> ModelsOf(string slot) => [slot + "_A", slot + "_B"];

    public static bool Contains(string model) => Current.Items.ContainsKey(model);

    /// <summary>What <paramref name="model"/> costs; 0 for a model owned from the start.</summary>
    public static int PriceOf(string model) => Current.Items.TryGetValue(model, out var item) ? item.Price : 0;

    /// <summary>The text key of the model's caption.</summary>
    public static string CaptionKeyOf(string model) =>
        Current.Items.TryGetValue(model, out var item) ? item.CaptionKey : WardrobeDocument.DefaultCaptionKey(model);

    /// <summary>The slot of a model ("Top_A" is "Top").</summary>
    public static string SlotOf(string model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var cut = model.IndexOf('_', StringComparison.Ordinal);
        return cut < 0 ? model : model[..cut];
    }

    /// <summary>The outfit worn before anything else is put on.</summary>
    public static IReadOnlyList<string> StartingOutfit => [.. Slots.Select(slot => slot + "_A")];
}
