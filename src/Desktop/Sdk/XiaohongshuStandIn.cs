/*
 * Registers one host object for the Xiaohongshu bridge, returned by each getInstance call. Image
 * and video shares read their arguments at different positions, then meet in Share, which checks a
 * picture, runs the dialog and reports to the callback. Registration shows no dialog of its own
 * here and goes through RunQuietly.
 */
using System.Globalization;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>The host's Xiaohongshu bridge on the desktop: registration, image and video shares, links.</summary>
public static class XiaohongshuStandIn
{
    public const string ClassName = "com.bridge.xhsapi.XhsApiOrbelBridge";

    public static void Register(SdkFlows flows)
    {
        // Captured by both share lambdas, so images and videos draw on one sequence. It rises
        // before the input check: if the first share is refused, the next one is "xhs-share-2".
        var shares = 0;
        var manager = new HostObject(ClassName, new HostMembers()
            .Method("registerApp", args => flows.RunQuietly(SdkAnswers.Register, SdkOutcome.Success(), o => HostCallbacks.ReportTo(args.Length > 1 ? args[1] : null, o)))
            .Method("shareImage", args =>
            {
                // The first path alone is checked and previewed; the others just count towards the
                // number in the dialog text.
                var paths = args.Length > 3 ? args[3] as string[] : null;
                return Share(flows, args, paths is { Length: > 0 } ? paths[0] : null, callbackIndex: 4, ++shares,
                    $"{paths?.Length ?? 0} image(s)");
            })
            .Method("shareVideo", args => Share(flows, args, args.Length > 4 ? args[4] as string : null, callbackIndex: 5, ++shares,
                "video " + (args.Length > 3 ? args[3] : "")))
            .Method("openUrlInXhs", args => Application.OpenURL(HostCallbacks.Arg<string>(args, 1, "openUrlInXhs")))
            .Method("isXhsInstalled", _ => true));
        HostRegistry.Register(ClassName, new HostClassDefinition().StaticMethod("getInstance", _ => manager));
    }

    /// <summary>
    /// Returns null when the picture is refused, else an id straight after starting the flow; the
    /// player's answer comes separately through the callback. A video passes its fifth argument as
    /// the picture and has its callback one place later, at index 5 instead of 4.
    /// </summary>
    private static string? Share(SdkFlows flows, object?[] args, string? imagePath, int callbackIndex, int number, string what)
    {
        var callback = args.Length > callbackIndex ? args[callbackIndex] : null;
        // A null path, from an empty image list or a missing argument, is refused here like an
        // unreadable file, with the reason sent to the callback.
        if (!SdkInputCheck.TryLoadImageFile(imagePath, flows.Limits, out var preview, out var problem))
        {
            flows.Deliver(SdkAnswers.Share, SdkOutcome.Error(SdkInputCheck.BadImageCode, problem), o => HostCallbacks.ReportTo(callback, o));
            return null;
        }
        var title = args.Length > 1 ? args[1] as string : "";
        var content = args.Length > 2 ? args[2] as string : "";
        flows.Run(SdkAnswers.Share, "Share to Xiaohongshu", $"{title}\n{content}\n({what})", preview,
            [("Share", SdkOutcome.Success()), ("Cancel", SdkOutcome.Cancel())], o => HostCallbacks.ReportTo(callback, o));
        return "xhs-share-" + number.ToString(CultureInfo.InvariantCulture);
    }
}
