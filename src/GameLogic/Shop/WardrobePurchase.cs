/// <summary>How a purchase in the wardrobe ended.</summary>
public enum WardrobePurchase
{
    Bought = 0,
    AlreadyOwned = 1,
    TooFewCoins = 2,
    Unknown = 3,
}
