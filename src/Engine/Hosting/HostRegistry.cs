namespace Tovra.Engine.Hosting;

/// <summary>The host classes known to the bridge, by full class name. The desktop host and tests fill it.</summary>
public static class HostRegistry
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, HostClassDefinition> Classes = new(StringComparer.Ordinal);
    private static HostObject? activity;

    /// <summary>Registers or replaces a class.</summary>
    public static void Register(string className, HostClassDefinition definition)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentNullException.ThrowIfNull(definition);
        lock (Gate)
        {
            Classes[className] = definition;
        }
    }

    public static bool IsRegistered(string className)
    {
        lock (Gate)
        {
            return Classes.ContainsKey(className);
        }
    }

    /// <summary>Sets the activity that <see cref="HostActivity.current"/> reports; null restores the built-in one.</summary>
    public static void SetCurrentActivity(HostObject? current)
    {
        lock (Gate)
        {
            activity = current;
        }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Classes.Clear();
            activity = null;
        }
    }

    internal static void ResetState() => Clear();

    internal static HostObject CurrentActivity()
    {
        lock (Gate)
        {
            return activity ??= HostActivity.CreateDefault();
        }
    }

    internal static HostClassDefinition Find(string className)
    {
        lock (Gate)
        {
            return Classes.TryGetValue(className, out var definition)
                ? definition
                : throw new HostException($"class not found: {className}");
        }
    }
}
