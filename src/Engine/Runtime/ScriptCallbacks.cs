/*
 * Records which lifecycle methods a script type, or a base class between it and Script, declares.
 * The Script constructor asks For with its runtime type, so instances of one type share a cached
 * result, and callers test its flags before making a call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Engine;

/// <summary>Which lifecycle calls a script type overrides, found once per type.</summary>
internal sealed class ScriptCallbacks
{
    private static readonly ConcurrentDictionary<Type, ScriptCallbacks> Cache = new();

    private ScriptCallbacks(Type type)
    {
        HasAwake = Overrides(type, "Awake");
        HasOnEnable = Overrides(type, "OnEnable");
        HasStart = Overrides(type, "Start");
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        HasFixedUpdate = Overrides(type, "FixedUpdate");
        HasOnDisable = Overrides(type, "OnDisable");
        HasOnDestroy = Overrides(type, "OnDestroy");
        HasOnApplicationQuit = Overrides(type, "OnApplicationQuit");
    }

    public bool HasAwake { get; }

    public bool HasOnEnable { get; }

    public bool HasStart { get; }

    public bool HasUpdate { get; }

    public bool HasLateUpdate { get; }

    public bool HasFixedUpdate { get; }

    public bool HasOnDisable { get; }

    public bool HasOnDestroy { get; }

    public bool HasOnApplicationQuit { get; }

    public static ScriptCallbacks For(Type type) => Cache.GetOrAdd(type, static t => new ScriptCallbacks(t));

    private static bool Overrides(Type type, string method)
    {
        // The empty parameter list picks the parameterless method even when the type has overloads
        // of that name.
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A type overriding just Start gets true for Start; for Update the lookup ends at Script's
        // own empty method and gives false.
        return found is not null && found.DeclaringType != typeof(Script);
    }
}
