using System.Globalization;
using Bridge.AliApi;
using Bridge.WxApi;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;

/// <summary>
/// Sells coin packs through the phone's pay service, WeChat Pay or Alipay as the build setting "game.payService"
/// names it ("wechat", the default, or "alipay"). Coins are added only when the service reports success, and only
/// once per order: the first answer settles an order and every later answer for it changes nothing. The outcome goes
/// out on the notification centre under the catalogue's pay names.
/// </summary>
public static class CoinShop
{
    public const string PayServiceSetting = Tovra.Shell.SettingKeys.GamePayService;
    public const string WeChat = "wechat";
    public const string Alipay = "alipay";

    // Orders sent and not yet answered, by id; touched on the main thread only.
    private static readonly Dictionary<string, CoinOrder> open = new(StringComparer.Ordinal);

    // The pay facade the shop has readied, once per process; a facade not readied never answers.
    private static string? readied;

    static CoinShop() => EngineState.OnReset(static () =>
    {
        open.Clear();
        readied = null;
    });

    /// <summary>Orders sent and not yet answered.</summary>
    public static int OpenOrders => open.Count;

    /// <summary>The pay service the build names; a name that is neither is taken as WeChat Pay.</summary>
    public static string PayService
    {
        get
        {
            var named = BuildSettings.TryGet(PayServiceSetting, out var value) && !string.IsNullOrWhiteSpace(value) ? value.Trim().ToLowerInvariant() : WeChat;
            return named is WeChat or Alipay ? named : WeChat;
        }
    }

    /// <summary>Sends an order of <paramref name="pack"/> to the pay service; its answer arrives later.</summary>
    public static CoinOrder Buy(CoinPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var order = new CoinOrder(pack, EngineLoop.Current.Context);
        open[order.Id] = order;
        var service = PayService;
        Log.Info($"Runner===coin pack {pack.Product}: order {order.Id} sent to {service}");
        try
        {
            Ready(service);
            if (service == Alipay)
            {
                AliApi.OpenPay(order.Text, order);
            }
            else
            {
                WXAPI.OpenPay(order.Text, order);
            }
        }
        catch (Exception e) when (e is HostException or InvalidOperationException)
        {
            // The host failed the call itself: the order is answered as failed at once, with nothing paid.
            Settle(order, CoinPayOutcome.Failed, -1, e.Message);
        }
        return order;
    }

    private static void Ready(string service)
    {
        if (readied == service)
        {
            return;
        }
        if (service == Alipay)
        {
            AliApi.InitAliApi();
        }
        else
        {
            WXAPI.InitWXAPI();
        }
        readied = service;
    }

    /// <summary>Settles an order with the service's answer, on the main thread; an order already settled stays as it is.</summary>
    internal static void Settle(CoinOrder order, CoinPayOutcome outcome, int code, string message)
    {
        if (!open.Remove(order.Id))
        {
            Log.Warning($"Runner===order {order.Id} was answered again ({outcome.ToString().ToLowerInvariant()}); it is settled already and nothing changes");
            return;
        }
        var center = NotificationCenter.DefaultCenter;
        switch (outcome)
        {
            case CoinPayOutcome.Success:
                var total = GameProgress.Credit(order.Pack.Coins);
                Log.Info($"Runner===order {order.Id} paid: {order.Pack.Coins} coins added, {total.ToString(CultureInfo.InvariantCulture)} now");
                center.PostNotification(NotificationConstant.UI_SDK_PAY_SUCCESS, order);
                center.PostNotification(NotificationConstant.UI_MARKET_COIN_PAY_SUCCESS, order);
                center.PostNotification(NotificationConstant.UI_REFRESH_COIN_COUNT, total);
                break;
            case CoinPayOutcome.Cancelled:
                Log.Info($"Runner===order {order.Id} cancelled");
                center.PostNotification(NotificationConstant.UI_SDK_PAY_CANCLE, order);
                break;
            default:
                Log.Info($"Runner===order {order.Id} failed ({code.ToString(CultureInfo.InvariantCulture)}: {message})");
                center.PostNotification(NotificationConstant.UI_SDK_PAY_FAIL, order);
                center.PostNotification(NotificationConstant.UI_MARKET_COIN_PAY_FAIL, order);
                break;
        }
    }
}
