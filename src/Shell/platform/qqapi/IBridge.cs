using Bridge.Common;

namespace Bridge.QQApi;

/// <summary>The QQ operations behind <see cref="QQApi"/>.</summary>
public interface IBridge
{
    void InitSDK(IBridgeListener? listener);

    void JoinQQGroup(string qqGroupValue, IBridgeListener? listener);
}
