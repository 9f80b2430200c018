/// <summary>
/// The hero's equipment: six slots of two models each, as the package's Character bundle names them ("Top_A"), and
/// what each costs. The first model of a slot is owned from the start and worn until another is put on.
/// </summary>
public static class WardrobeCatalog
{
    public static readonly IReadOnlyList<string> Slots = ["Top", "Gloves", "Bottom", "Boots", "Hair", "Weapon"];

    // The second model of each slot is bought with coins earned in runs.
    private static readonly Dictionary<string, int> Prices = new(StringComparer.Ordinal)
    {
        ["Top_A"] = 0, ["Top_B"] = 120,
        ["Gloves_A"] = 0, ["Gloves_B"] = 60,
        ["Bottom_A"] = 0, ["Bottom_B"] = 80,
        ["Boots_A"] = 0, ["Boots_B"] = 70,
        ["Hair_A"] = 0, ["Hair_B"] = 50,
        ["Weapon_A"] = 0, ["Weapon_B"] = 150,
    };

    /// <summary>Every model, slot by slot, in a fixed order (a model's place is its bit in the owned set).</summary>
    public static readonly IReadOnlyList<string> Models = [.. Slots.SelectMany(slot => new[] { slot + "_A", slot + "_B" })];

    /// <summary>The two models of <paramref name="slot"/>.</summary>
    public static IReadOnlyList<string> ModelsOf(string slot) => [slot + "_A", slot + "_B"];

    public static bool Contains(string model) => Prices.ContainsKey(model);

    /// <summary>What <paramref name="model"/> costs; 0 for a model owned from the start.</summary>
    public static int PriceOf(string model) => Prices.GetValueOrDefault(model);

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
