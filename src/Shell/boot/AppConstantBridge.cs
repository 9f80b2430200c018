using Tovra.Engine;

namespace Tovra.Shell;

/// <summary>
/// The host application's constant class: environment, version, switches and the new-package hand-off.
/// Every access opens the class afresh and makes one static call; nothing is cached here.
/// </summary>
public static class AppConstantBridge
{
    public const string ClassName = "com.tovragame.AppConstant";

    /// <summary>The installed version name.</summary>
    public static string GetBundleVersionName() => CallStatic<string>("getBundleVersionName");

    /// <summary>0 for a development build, 1 for a store build; other values pass through unchanged.</summary>
    public static int GetEvnType() => CallStatic<int>("getEvnType");

    public static bool ForceUseTestServer() => CallStatic<bool>("forceUseTestServer");

    public static bool ForceShowNewPackageBtn() => CallStatic<bool>("forceShowNewPackageBtn");

    /// <summary>Asks the host to fetch the new application package; returns at once.</summary>
    public static void DownNewPackage()
    {
        using var host = new HostClass(ClassName);
        host.CallStatic("downNewPackage");
    }

    /// <summary>Whether the store SDK's log goes to the engine log.</summary>
    public static bool OpenLCLogger()
    {
        using var host = new HostClass(ClassName);
        return host.GetStatic<bool>("openLCLogger");
    }

    private static T CallStatic<T>(string method)
    {
        using var host = new HostClass(ClassName);
        return host.CallStatic<T>(method);
    }
}
