/*
 * Registers a host class whose getInstance hands out one shared manager object. Its pay and
 * sign-in calls both go through Start, which checks the text and then either delivers an error or
 * runs the flow with its buttons. Either way the outcome is reported to the listener proxy that
 * came with the call.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>The host's Alipay manager on the desktop: pay and account authorisation as dialogs or scripted answers.</summary>
public static class AlipayStandIn
{
    public const string ClassName = "com.bridge.aliapi.AliApiManager";

    public static void Register(SdkFlows flows)
    {
        var manager = new HostObject(ClassName, new HostMembers()
            .Method("initAliApiManager", _ => Log.Info("SdkStandIn===Alipay ready"))
            .Method("isAliPayAppInstalled", _ => true)
            .Method("startAliPay", args => Start(flows, args, SdkAnswers.Pay, "Alipay",
                [("Pay", SdkOutcome.Success("resultStatus=9000")), ("Cancel", SdkOutcome.Cancel()), ("Fail", SdkOutcome.Error(4000, "the payment failed"))]))
            .Method("startAliAuth", args => Start(flows, args, SdkAnswers.Auth, "Alipay sign-in",
                [("Allow", SdkOutcome.Success("auth_code=desktop")), ("Deny", SdkOutcome.Cancel())])));
        HostRegistry.Register(ClassName, new HostClassDefinition().StaticMethod("getInstance", _ => manager));
    }

    private static void Start(SdkFlows flows, object?[] args, string flow, string title, (string, SdkOutcome)[] buttons)
    {
        // Argument 0 is not read. Text that is missing or not a string goes to the check as null,
        // while a missing listener raises an error only when the outcome is reported.
        var text = args.Length > 1 ? args[1] as string : null;
        var callback = args.Length > 2 ? args[2] : null;
        if (SdkInputCheck.OrderProblem(text, flows.Limits) is { } problem)
        {
            // A refused text shows no buttons, yet the listener still gets its answer, with the
            // problem as the message.
            flows.Deliver(flow, SdkOutcome.Error(SdkInputCheck.BadOrderCode, problem), o => HostCallbacks.ReportTo(callback, o));
            return;
        }
        var body = flow == SdkAnswers.Auth ? "Let Tovra use your Alipay account?\n" + text : "Order: " + text;
        flows.Run(flow, title, body, null, buttons, o => HostCallbacks.ReportTo(callback, o));
    }
}
