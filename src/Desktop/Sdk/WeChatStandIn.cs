/*
 * Answers the host bridge's WeChat calls through the shared SdkFlows. Register must run before the
 * class is looked up in HostRegistry; its handlers keep the flows they were given. Pay and Share
 * check their input on the calling thread, then either deliver an error or start a flow, and
 * return before the outcome is known. Outcomes come back on the SDK report thread, where Share
 * also stores its copy before telling the game.
 */
using System.Globalization;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// The host's WeChat manager on the desktop: pay and share run as dialogs or scripted answers. The share dialog shows
/// the picture; a picture shared is kept as a file under the data folder (the build setting "sdk.sharedImagesFolder"),
/// as the chat it went to would keep it, and the log says where.
/// </summary>
public static class WeChatStandIn
{
    public const string ClassName = "com.bridge.wxapi.WXAPIManager";

    public static void Register(SdkFlows flows)
    {
        // One manager is built per registration and every getInstance call returns it.
        var manager = new HostObject(ClassName, new HostMembers()
            .Method("initWXAPIManager", _ => Log.Info("SdkStandIn===WeChat ready"))
            .Method("isWXAppInstalled", _ => true)
            .Method("openCustomerServiceChat", args =>
            {
                var group = HostCallbacks.Arg<string>(args, 0, "openCustomerServiceChat");
                // "chat" is not among SdkAnswers.Flows, so an answers file naming it is rejected
                // and this flow shows its dialog. The true below is returned without waiting for
                // Close.
                flows.Run("chat", "WeChat customer service", "Chat with customer service of group " + group, null, [("Close", SdkOutcome.Success())], _ => { });
                return true;
            })
            .Method("openWechatPay", args => Pay(flows, args))
            .Method("shareImage", args => Share(flows, args)));
        HostRegistry.Register(ClassName, new HostClassDefinition().StaticMethod("getInstance", _ => manager));
    }

    private static void Pay(SdkFlows flows, object?[] args)
    {
        var order = args.Length > 0 ? args[0] as string : null;
        var callback = args.Length > 1 ? args[1] : null;
        // A missing or non-string order arrives here as null and is refused as empty. The refusal
        // goes through Deliver, not Run, so it uses up no scripted answer.
        if (SdkInputCheck.OrderProblem(order, flows.Limits) is { } problem)
        {
            flows.Deliver(SdkAnswers.Pay, SdkOutcome.Error(SdkInputCheck.BadOrderCode, problem), o => HostCallbacks.ReportTo(callback, o));
            return;
        }
        // A scripted "throw" leaves Run as an exception to the caller, and the callback then gets
        // nothing.
        flows.Run(SdkAnswers.Pay, "WeChat Pay", "Order: " + order, null,
            [("Pay", SdkOutcome.Success("wechat pay ok")), ("Cancel", SdkOutcome.Cancel()), ("Fail", SdkOutcome.Error(-1, "the payment failed"))],
            o => HostCallbacks.ReportTo(callback, o));
    }

    private static void Share(SdkFlows flows, object?[] args)
    {
        var scene = args.Length > 1 ? Convert.ToInt32(args[1], CultureInfo.InvariantCulture) : 0;
        var callback = args.Length > 2 ? args[2] : null;
        // Each arm yields a texture with an empty problem, or null with the reason for refusal.
        var loaded = args[0] switch
        {
            byte[] data => SdkInputCheck.TryLoadImage(data, "shared image", flows.Limits, out var fromBytes, out var bytesProblem) ? (fromBytes, "") : (null, bytesProblem),
            string path => SdkInputCheck.TryLoadImageFile(path, flows.Limits, out var fromFile, out var fileProblem) ? (fromFile, "") : (null, fileProblem),
            _ => ((Texture2D?)null, "the share carries no image"),
        };
        if (loaded.Item1 is not { } preview)
        {
            flows.Deliver(SdkAnswers.Share, SdkOutcome.Error(SdkInputCheck.BadImageCode, loaded.Item2), o => HostCallbacks.ReportTo(callback, o));
            return;
        }
        // An unlisted number is still shared, under its own name: 7 gives "scene 7".
        var target = scene switch { 0 => "chat", 1 => "moments", 2 => "favourites", _ => "scene " + scene.ToString(CultureInfo.InvariantCulture) };
        // Taken now as text, so the later callback need not read the texture from the report
        // thread.
        var size = $"{preview.width} x {preview.height}";
        var picture = args[0];
        flows.Run(SdkAnswers.Share, "Share to WeChat", $"Share this image ({size}) to {target}?", preview,
            [("Share", SdkOutcome.Success()), ("Cancel", SdkOutcome.Cancel())], o =>
            {
                if (o.Kind == SdkOutcomeKind.Success)
                {
                    // The copy comes first because the report may let the game overwrite its file.
                    // A scripted success is kept too.
                    Keep(picture, size, target);
                }
                HostCallbacks.ReportTo(callback, o);
            });
    }

    /// <summary>Keeps a copy of a shared picture (the game may write its next picture over the file it shared).</summary>
    private static void Keep(object? picture, string size, string target)
    {
        try
        {
            // Path.Combine drops the data path when the setting holds an absolute path.
            var folder = Path.Combine(Application.persistentDataPath, Tovra.Shell.BuildSettings.Get(Tovra.Shell.SettingKeys.SdkSharedImagesFolder, Path.Combine("sdk", "wechat-shared")));
            Directory.CreateDirectory(folder);
            // UTC names sort by time; two shares within the same millisecond share a name, and the
            // later replaces the earlier.
            var kept = Path.Combine(folder, DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png");
            if (picture is string path)
            {
                File.Copy(path, kept, overwrite: true);
            }
            else if (picture is byte[] data)
            {
                File.WriteAllBytes(kept, data);
            }
            Log.Info($"SdkStandIn===WeChat shared an image ({size}) to {target}, kept as {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed copy is only logged, so the share still reports success.
            Log.Warning("SdkStandIn===the shared image could not be kept: " + e.Message);
        }
    }
}
