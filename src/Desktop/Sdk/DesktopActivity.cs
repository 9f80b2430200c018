using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// The running activity on the desktop: "runOnUiThread" runs on the host's own UI thread, and intents for
/// store apps find no app to start, as on a phone without that store (callers fall back to the web page).
/// </summary>
public static class DesktopActivity
{
    public const string ClassName = "android.app.Activity";

    public static void Register(SdkFlows flows)
    {
        HostRegistry.Register("android.net.Uri", new HostClassDefinition()
            .StaticMethod("parse", args => new HostObject("android.net.Uri", UriMembers(HostCallbacks.Arg<string>(args, 0, "parse")))));
        HostRegistry.Register("android.content.Intent", new HostClassDefinition().Constructor(args =>
        {
            var data = args.Length > 1 && args[1] is HostObject uri ? uri.Call<string>("toString") : "";
            var package = "";
            return new HostMembers()
                .Method("setPackage", a => package = HostCallbacks.Arg<string>(a, 0, "setPackage"))
                .Method("addFlags", _ => { })
                .Method("getDataString", _ => data)
                .Method("getPackage", _ => package);
        }));
        HostRegistry.SetCurrentActivity(new HostObject(ClassName, new HostMembers()
            .Method("runOnUiThread", args =>
            {
                var work = HostCallbacks.Arg<HostRunnable>(args, 0, "runOnUiThread");
                flows.UiThread.Post(work.run);
            })
            .Method("startActivity", args =>
            {
                var intent = HostCallbacks.Arg<HostObject>(args, 0, "startActivity");
                throw new HostException($"ActivityNotFoundException: no app on this desktop handles {intent.Call<string>("getDataString")} (package {intent.Call<string>("getPackage")})");
            })));
    }

    private static HostMembers UriMembers(string text) => new HostMembers().Method("toString", _ => text);
}
