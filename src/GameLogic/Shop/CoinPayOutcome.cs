/// <summary>How the pay service answered an order of coins.</summary>
public enum CoinPayOutcome
{
    Success = 0,
    Cancelled = 1,
    Failed = 2,
}
