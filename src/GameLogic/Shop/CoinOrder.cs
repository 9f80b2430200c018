using System.Globalization;
using System.Security.Cryptography;
using Bridge.Common;

/// <summary>
/// One order of a coin pack and the listener the pay service answers it through. The service answers on a thread of
/// its own; the answer is handed to the engine's main thread, where <see cref="CoinShop"/> settles the order once.
/// </summary>
public sealed class CoinOrder : IBridgeListener
{
    private readonly SynchronizationContext mainThread;

    internal CoinOrder(CoinPack pack, SynchronizationContext mainThread)
    {
        Pack = pack;
        this.mainThread = mainThread;
        Id = "TV" + RandomNumberGenerator.GetHexString(16, lowercase: true);
    }

    /// <summary>The order's own id, new for every purchase.</summary>
    public string Id { get; }

    public CoinPack Pack { get; }

    /// <summary>
    /// What the pay service is handed: the product, the coins and the order id. It names what is bought and nothing
    /// else: no key, signature or account.
    /// </summary>
    public string Text => string.Create(CultureInfo.InvariantCulture, $"product={Pack.Product}&coins={Pack.Coins}&order={Id}");

    public void OnSuccess(string result) => Report(CoinPayOutcome.Success, 0, "");

    public void OnCancel() => Report(CoinPayOutcome.Cancelled, 0, "");

    public void OnError(int errCode, string errMsg) => Report(CoinPayOutcome.Failed, errCode, errMsg ?? "");

    private void Report(CoinPayOutcome outcome, int code, string message) =>
        mainThread.Post(static state => ((Action)state!)(), (Action)(() => CoinShop.Settle(this, outcome, code, message)));
}
