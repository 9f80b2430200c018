/*
 * Separates the static entry class from the host calls; InitBridge comes before the other
 * operations.
 */
using Bridge.Common;

namespace Bridge.AliApi;

/// <summary>The Alipay operations behind <see cref="AliApi"/>.</summary>
public interface IBridge
{
    void InitBridge();

    bool IsAliPayAppInstalled();

    void OpenPay(string orderInfo, IBridgeListener? listener);

    void AliPayAuth(string authInfo, IBridgeListener? listener);
}
