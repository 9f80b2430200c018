/// <summary>A pack of coins sold for money: the store's product id, the coins it gives and the price as the store shows it.</summary>
public sealed record CoinPack(string Product, int Coins, string PriceText);
