using Bridge.Common;
using Tovra.Engine;

namespace Tovra.Scenes.Sdk;

/// <summary>A listener that writes each outcome to the log with the name of its call and the thread it came on.</summary>
public sealed class LogListener(string call) : IBridgeListener
{
    private static string Where => EngineLoop.Current.Context.IsMainThread ? "the main thread" : Thread.CurrentThread.Name ?? "a host thread";

    public void OnSuccess(string result) => Log.Info($"SdkTour==={call} OnSuccess \"{result}\" on {Where}");

    public void OnCancel() => Log.Info($"SdkTour==={call} OnCancel on {Where}");

    public void OnError(int errCode, string errMsg) => Log.Info($"SdkTour==={call} OnError {errCode} \"{errMsg}\" on {Where}");
}
