namespace Bridge.Common;

/// <summary>The outcome of an SDK call, implemented by the game logic. Calls may arrive on any host thread.</summary>
public interface IBridgeListener
{
    void OnSuccess(string result);

    void OnCancel();

    void OnError(int errCode, string errMsg);
}
