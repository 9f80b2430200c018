/*
 * Registers two host classes under the names the TapTap facades look up, and turns their static
 * calls into flows with two buttons. Each flow gets its buttons as label and outcome pairs and a
 * closure that acts on the chosen outcome, opening a page or calling back into the proxy the game
 * passed. Register has to run before the game uses the facades, and the closures keep the given
 * flows for as long as the classes stay registered.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// The TapTap client SDK on the desktop: the update prompt and the review pages are dialogs whose answer opens
/// the game's TapTap page in the system browser. The client token is never logged.
/// </summary>
public static class TapTapStandIn
{
    public const string SdkClassName = "com.taptap.sdk.TapTapSdk";
    public const string UpdateClassName = "com.taptap.sdk.update.TapTapUpdate";

    public static void Register(SdkFlows flows)
    {
        HostRegistry.Register(SdkClassName, new HostClassDefinition()
            .StaticMethod("init", args => Log.Info("SdkStandIn===TapTap ready, region " + HostCallbacks.Arg<string>(args, 0, "init")))
            .StaticMethod("setLanguage", _ => { })
            .StaticMethod("setLogHook", args =>
            {
                var hook = HostCallbacks.Arg<HostProxy>(args, 0, "setLogHook");
                // Handed to the reporter instead of being invoked here, so the hook is not called
                // directly from inside setLogHook.
                flows.Reporter.Post(() => hook.Invoke("onLog", ["INFO", "TapTap desktop stand-in ready"]));
            })
            .StaticMethod("openReviewInTapTap", args => Review(flows, args, TapTapConstant.HomePageUrl, "TapTap"))
            .StaticMethod("openReviewInTapGlobal", args => Review(flows, args, TapTapConstant.HomePageUrlGlobal, "TapTap worldwide")));
        HostRegistry.Register(UpdateClassName, new HostClassDefinition()
            .StaticMethod("init", _ => { })
            .StaticMethod("updateGame", args =>
            {
                var cancel = HostCallbacks.Arg<HostProxy>(args, 0, "updateGame");
                // The two endings are reported differently: Update opens the page and tells the
                // proxy nothing, while an outcome of another kind, a scripted error included,
                // arrives as onCancel.
                flows.Run(SdkAnswers.Update, "Update available", "A new version of Tovra is on TapTap. Update now?", null,
                    [("Update", SdkOutcome.Success()), ("Cancel", SdkOutcome.Cancel())],
                    outcome =>
                    {
                        if (outcome.Kind == SdkOutcomeKind.Success)
                        {
                            Application.OpenURL(TapTapConstant.HomePageUrl);
                        }
                        else
                        {
                            cancel.Invoke("onCancel", []);
                        }
                    });
            }));
    }

    /// <summary>
    /// Serves both review methods, which differ in page and store name. The callback is the second
    /// argument; the first is not read.
    /// </summary>
    private static void Review(SdkFlows flows, object?[] args, string page, string store)
    {
        var callback = HostCallbacks.Arg<HostProxy>(args, 1, "openReview");
        flows.Run(SdkAnswers.Review, "Review on " + store, "Write a review of Tovra on " + store + "?", null,
            [("Open page", SdkOutcome.Success()), ("Close", SdkOutcome.Cancel())],
            outcome =>
            {
                // The game gets a single flag, so cancel and error both arrive as false. True
                // means the page was requested, not that a review was written.
                var opened = outcome.Kind == SdkOutcomeKind.Success;
                if (opened)
                {
                    Application.OpenURL(page + "/review");
                }
                callback.Invoke("onResult", [opened]);
            });
    }
}
