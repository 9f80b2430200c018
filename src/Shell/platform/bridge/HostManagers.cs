using Tovra.Engine;

namespace Bridge.Common;

/// <summary>The host's SDK managers are singletons reached through their class's "getInstance".</summary>
internal static class HostManagers
{
    public static HostObject Instance(string className)
    {
        using var manager = new HostClass(className);
        return manager.CallStatic<HostObject>("getInstance");
    }
}
