using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Desktop.Hosting;

/// <summary>The host application's constant class as the shell reaches it through the host bridge.</summary>
public static class AppConstantHost
{
    public const string ClassName = "com.tovragame.AppConstant";

    /// <summary>Registers the class; <paramref name="settings"/> is read on every call, as the host would.</summary>
    public static void Register(Func<HostSettings> settings)
    {
        HostRegistry.Register(ClassName, new HostClassDefinition()
            .StaticMethod("getBundleVersionName", _ => settings().VersionName)
            .StaticMethod("getEvnType", _ => settings().Environment)
            .StaticMethod("forceUseTestServer", _ => settings().ForceUseTestServer)
            .StaticMethod("forceShowNewPackageBtn", _ => settings().ForceShowNewPackageButton)
            .StaticMethod("downNewPackage", _ => OpenStorePage(settings().StoreUrl))
            .StaticField("openLCLogger", () => settings().OpenStoreSdkLogger));
    }

    private static void OpenStorePage(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("downNewPackage: no store page is configured for this build.");
            return;
        }
        Application.OpenURL(url);
    }
}
