/*
 * Turns the text of the wardrobe document into a checked WardrobeDocument, or into a problem line
 * with no document. Read parses the text and passes the root to Items and Packs, which take each
 * value through Text and WholeNumber. These four report a bad value by throwing FormatException,
 * and Read turns it into the problem line, so the first bad value refuses the whole document.
 * Listed models are laid over the built-in ones, whereas a coin pack list replaces the built-in
 * packs entirely.
 */
using System.Globalization;
using System.Text.Json;

/// <summary>
/// Reads the wardrobe document. A document that does not parse, or a value the shop cannot sell by, is refused with
/// one line that says where; the caller then sells by <see cref="WardrobeDocument.BuiltIn"/> and says so. A model the
/// document does not list keeps its built-in price.
/// </summary>
public static class WardrobeDocumentReader
{
    public const int MaxPrice = 1_000_000;
    public const int MaxPackCoins = 1_000_000;
    /// <summary>The most coin packs the shop offers; a page of them, not a catalogue.</summary>
    public const int MaxCoinPacks = 50;
    private const int MaxProductLength = 64;
    private const int MaxPriceTextLength = 32;

    /// <summary>
    /// One half of the pair is null: a document comes with no problem, a problem with no document.
    /// </summary>
    public static (WardrobeDocument? Document, string? Problem) Read(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, "the wardrobe document is empty");
        }
        try
        {
            // Elements can be read only until the parsed document is disposed, so the helpers take
            // out strings and ints and the result outlives it.
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // a non-object, which the catches below do not handle.
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, "the wardrobe document is not a JSON object");
            }
            var items = Items(root);
            // Without "coinPacks" the built-in packs stay on sale; an empty list is accepted and
            // sells none; a null is refused by Packs.
            var packs = root.TryGetProperty("coinPacks", out var list) ? Packs(list) : WardrobeDocument.BuiltIn.CoinPacks;
            return (new WardrobeDocument(items, packs), null);
        }
        catch (JsonException e)
        {
            return (null, "the wardrobe document is not valid JSON (line " + ((e.LineNumber ?? 0) + 1).ToString(CultureInfo.InvariantCulture) + ")");
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
    }

    private static Dictionary<string, WardrobeItem> Items(JsonElement root)
    {
        if (!root.TryGetProperty("items", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("\"items\" must be a list of the models sold");
        }
        // Filling a copy leaves the shared built-in catalogue unchanged and keeps an entry for
        // each model the document omits.
        var items = new Dictionary<string, WardrobeItem>(WardrobeDocument.BuiltIn.Items, StringComparer.Ordinal);
        // The copy above already holds the built-in models, so repeats need a set of their own.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            var where = "item " + index.ToString(CultureInfo.InvariantCulture);
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(where + " is not an object");
            }
            var model = Text(item, "id", where);
            // The match is case-sensitive but made after trimming: " Top_B " is accepted, "top_b"
            // is refused.
            if (!WardrobeCatalog.Models.Contains(model))
            {
                throw new FormatException($"item \"{model}\" is no model of the Character bundle ({string.Join(", ", WardrobeCatalog.Models)})");
            }
            if (!listed.Add(model))
            {
                throw new FormatException($"item \"{model}\" is listed twice");
            }
            var slot = Text(item, "slot", $"item \"{model}\"");
            if (!WardrobeCatalog.Slots.Contains(slot))
            {
                throw new FormatException($"item \"{model}\" has the unknown slot \"{slot}\" ({string.Join(", ", WardrobeCatalog.Slots)})");
            }
            // Both names may be known and still disagree: Top_B with the slot "Gloves" passes the
            // check above and is refused here.
            if (slot != WardrobeCatalog.SlotOf(model))
            {
                throw new FormatException($"item \"{model}\" is worn in the slot {WardrobeCatalog.SlotOf(model)}, not {slot}");
            }
            var price = WholeNumber(item, "price", $"the price of item \"{model}\"", 0, MaxPrice);
            // The first model of a slot is worn from the start: it cannot be sold.
            if (price != 0 && WardrobeCatalog.ModelsOf(slot)[0] == model)
            {
                throw new FormatException($"item \"{model}\" is worn from the start and must cost 0, not {price.ToString(CultureInfo.InvariantCulture)}");
            }
            // Only an absent caption gets the default key; one that is blank or not a string is
            // refused by Text.
            var caption = item.TryGetProperty("caption", out _) ? Text(item, "caption", $"item \"{model}\"") : WardrobeDocument.DefaultCaptionKey(model);
            items[model] = new WardrobeItem(model, slot, price, caption);
            index++;
        }
        return items;
    }

    private static List<CoinPack> Packs(JsonElement list)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("\"coinPacks\" must be a list of coin packs");
        }
        if (list.GetArrayLength() > MaxCoinPacks)
        {
            throw new FormatException($"\"coinPacks\" has {list.GetArrayLength().ToString(CultureInfo.InvariantCulture)} coin packs, more than {MaxCoinPacks.ToString(CultureInfo.InvariantCulture)}");
        }
        var packs = new List<CoinPack>();
        // Ids that differ only in case count as different products.
        var products = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var pack in list.EnumerateArray())
        {
            var where = "coin pack " + index.ToString(CultureInfo.InvariantCulture);
            if (pack.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(where + " is not an object");
            }
            var product = Text(pack, "product", where);
            // The product id travels in the order text: plain letters, digits, dots, dashes and underscores.
            if (product.Length > MaxProductLength || !product.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                throw new FormatException($"the product id of {where} must be up to {MaxProductLength.ToString(CultureInfo.InvariantCulture)} letters, digits, '.', '-' or '_', not \"{product}\"");
            }
            if (!products.Add(product))
            {
                throw new FormatException($"the coin pack \"{product}\" is listed twice");
            }
            // The lower bound is 1, so a pack that gives no coins is refused, while a model may
            // cost 0.
            var coins = WholeNumber(pack, "coins", $"the coins of coin pack \"{product}\"", 1, MaxPackCoins);
            var price = Text(pack, "price", $"coin pack \"{product}\"");
            // The price is shown as written and never read as a number; refusing control
            // characters keeps line breaks out of the button's caption.
            if (price.Length > MaxPriceTextLength || price.Any(char.IsControl))
            {
                throw new FormatException($"the price of coin pack \"{product}\" must be a short text of up to {MaxPriceTextLength.ToString(CultureInfo.InvariantCulture)} characters");
            }
            packs.Add(new CoinPack(product, coins, price));
            index++;
        }
        return packs;
    }

    private static string Text(JsonElement owner, string name, string where)
    {
        // The kind must be tested before GetString, which throws InvalidOperationException on a
        // number or an object.
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw new FormatException($"{where} needs \"{name}\" as a text");
        }
        return value.GetString()!.Trim();
    }

    private static int WholeNumber(JsonElement owner, string name, string what, int min, int max)
    {
        if (!owner.TryGetProperty(name, out var value))
        {
            throw new FormatException($"{what} is missing");
        }
        // Both bounds are allowed values. TryGetInt32 throws on anything but a number, so the kind
        // comes first; it returns false for 1.5 and for 3000000000, which overflows an int.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number) || number < min || number > max)
        {
            // The raw text shows the value as the document has it, so a price given as the string
            // "120" appears with its quotes.
            throw new FormatException($"{what} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {value.GetRawText()}");
        }
        return number;
    }
}
