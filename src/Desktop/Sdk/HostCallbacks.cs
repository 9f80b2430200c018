using Tovra.Engine;

namespace Tovra.Desktop.Sdk;

/// <summary>How a stand-in calls back into the listener proxies the shell handed it.</summary>
public static class HostCallbacks
{
    /// <summary>Reports an outcome to an "IBridgeListener" proxy: onSuccess, onCancel or onError.</summary>
    public static void ReportTo(object? callback, SdkOutcome outcome)
    {
        var proxy = callback as HostProxy ?? throw new HostException("the SDK call carries no listener proxy");
        switch (outcome.Kind)
        {
            case SdkOutcomeKind.Success:
                proxy.Invoke("onSuccess", [outcome.Result]);
                break;
            case SdkOutcomeKind.Cancel:
                proxy.Invoke("onCancel", []);
                break;
            default:
                proxy.Invoke("onError", [outcome.Code, outcome.Message]);
                break;
        }
    }

    public static T Arg<T>(object?[] args, int index, string call) =>
        args.Length > index && args[index] is T value ? value : throw new HostException($"{call}: argument {index + 1} is not a {typeof(T).Name}");
}
