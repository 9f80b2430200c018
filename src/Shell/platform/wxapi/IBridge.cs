/*
 * Contract that WXAPI calls through: InitBridge comes first, the two queries answer directly, and
 * pay and share return nothing, so their outcome can reach the caller only through the optional
 * listener.
 */
using Bridge.Common;

namespace Bridge.WxApi;

/// <summary>The WeChat operations behind <see cref="WXAPI"/>.</summary>
public interface IBridge
{
    void InitBridge();

    bool IsWXAppInstalled();

    bool OpenCustomerServiceChat(string groupId, string kfid);

    void OpenPay(string orderInfo, IBridgeListener? listener);

    void ShareImage(string imagePath, int scene, IBridgeListener? listener);

    void ShareImage(byte[] imageData, int scene, IBridgeListener? listener);

    void ShareLink(string linkUrl, int scene, IBridgeListener? listener);

    void ShareVideo(string videoUrl, int scene, IBridgeListener? listener);
}
