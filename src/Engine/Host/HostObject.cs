using Tovra.Engine.Hosting;

namespace Tovra.Engine;

/// <summary>An instance living on the host side, called by method and field name.</summary>
public sealed class HostObject : IDisposable
{
    private const string Kind = "";
    private readonly HostMembers members;

    /// <summary>Makes an instance of a registered class through its constructor.</summary>
    public HostObject(string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(className);
        var factory = HostRegistry.Find(className).constructor
            ?? throw new HostException($"no constructor in class {className}");
        this.className = className;
        members = factory(args ?? []) ?? throw new HostException($"constructor of class {className} made no instance");
    }

    /// <summary>Wraps a stand-in instance given directly by its members (host code and tests).</summary>
    public HostObject(string className, HostMembers members)
    {
        ArgumentNullException.ThrowIfNull(className);
        ArgumentNullException.ThrowIfNull(members);
        this.className = className;
        this.members = members;
    }

    public string className { get; }

    public T Call<T>(string method, params object?[]? args) =>
        HostConversion.To<T>(members.Invoke(className, method, args, Kind), method, className);

    public void Call(string method, params object?[]? args) => members.Invoke(className, method, args, Kind);

    public T Get<T>(string field) => HostConversion.To<T>(members.GetField(className, field, Kind), field, className);

    public void Set<T>(string field, T value) => members.SetField(className, field, value, Kind);

    /// <summary>Nothing to release on desktop; kept so callers can scope handles as on the device.</summary>
    public void Dispose()
    {
    }
}
