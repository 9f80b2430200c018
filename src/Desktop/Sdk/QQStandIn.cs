/*
 * Registers a host class whose getInstance returns the same manager on every call. joinQQGroup
 * takes the scripted group answer, or success when there is none, and returns true only for
 * success; a scripted throw fails the call itself.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>The host's QQ manager on the desktop: joining a group answers at once and shows what opened.</summary>
public static class QQStandIn
{
    public const string ClassName = "com.bridge.qqapi.QQApiManager";

    public static void Register(SdkFlows flows)
    {
        var manager = new HostObject(ClassName, new HostMembers()
            .Method("joinQQGroup", args =>
            {
                var group = HostCallbacks.Arg<string>(args, 1, "joinQQGroup");
                var opened = flows.Answer(SdkAnswers.Group, SdkOutcome.Success()).Kind == SdkOutcomeKind.Success;
                if (opened)
                {
                    // Posted to the engine loop because SdkDialog is main thread only.
                    EngineLoop.Post(() => SdkDialog.Show("QQ", "QQ opened on the group " + group, null, ["Close"], _ => { }));
                }
                return opened;
            }));
        HostRegistry.Register(ClassName, new HostClassDefinition().StaticMethod("getInstance", _ => manager));
    }
}
