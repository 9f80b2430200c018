using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>A host class, for its class-wide methods and fields. Throws at once when the class is not registered.</summary>
public sealed class HostClass : IDisposable
{
    private const string Kind = "static ";
    private readonly HostMembers statics;

    public HostClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        this.className = className;
        statics = HostRegistry.Find(className).statics;
    }

    public string className { get; }

    public T CallStatic<T>(string method, params object?[]? args) =>
        HostConversion.To<T>(statics.Invoke(className, method, args, Kind), method, className);

    public void CallStatic(string method, params object?[]? args) => statics.Invoke(className, method, args, Kind);

    public T GetStatic<T>(string field) => HostConversion.To<T>(statics.GetField(className, field, Kind), field, className);

    public void SetStatic<T>(string field, T value) => statics.SetField(className, field, value, Kind);

    /// <summary>Nothing to release on desktop; kept so callers can scope handles as on the device.</summary>
    public void Dispose()
    {
    }
}
