/// <summary>One model of the wardrobe as the shop sells it: its slot, its price in coins and the text key of its caption.</summary>
public sealed record WardrobeItem(string Model, string Slot, int Price, string CaptionKey);
