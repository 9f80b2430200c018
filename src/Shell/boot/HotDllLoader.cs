using System.Reflection;
using Tovra.Engine;
using Tovra.Engine.Hosting;

/// <summary>
/// The registry of loaded hot-update assemblies, and by-name access to the game logic's class-wide
/// methods and fields. A missing method or field yields an empty value; lookups are cached, since some
/// callers ask every frame.
/// </summary>
public static class HotDllLoader
{
    public const string DefaultAssemblyName = "Assembly-GameLogic";

    // Keyed by the argument count too: overloads of one name are different methods.
    private static readonly Dictionary<(string Type, string Member, int ArgumentCount), MethodInfo?> Methods = [];
    private static readonly Dictionary<(string Type, string Member), FieldInfo?> Fields = [];
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    /// <summary>The hot-update assemblies to load, in load order.</summary>
    public static List<string> AssemblyNames = [DefaultAssemblyName];

    public static Dictionary<string, Assembly> hotDlls = new(StringComparer.Ordinal);

    static HotDllLoader() => EngineState.OnReset(ResetState);

    /// <summary>Registers an assembly, replacing an earlier one of the same name.</summary>
    public static void AddAssembly(string name, Assembly assembly)
    {
        hotDlls[name] = assembly;
        if (name == DefaultAssemblyName)
        {
            Methods.Clear();
            Fields.Clear();
            ReportedMissing.Clear();
        }
    }

    public static Assembly? GetAssembly(string name) => hotDlls.GetValueOrDefault(name);

    /// <summary>Calls a public class-wide method of the game logic; a missing method is not called.</summary>
    public static void CallDefaultHotDllStaticMethod(string typeName, string methodName, params object?[]? parameters) =>
        FindMethod(typeName, methodName, parameters)?.Invoke(null, parameters);

    /// <summary>The result of a public class-wide method as a <typeparamref name="T"/>; default for a missing method or an absent result.</summary>
    /// <exception cref="InvalidCastException">the method returned a value of another type</exception>
    public static T? GetDefaultHotDllStaticMethod<T>(string typeName, string methodName, params object?[]? parameters)
    {
        var method = FindMethod(typeName, methodName, parameters);
        return method is null ? default : As<T>(method.Invoke(null, parameters), typeName, methodName);
    }

    /// <summary>The value of a public class-wide field as a <typeparamref name="T"/>; default for a missing field.</summary>
    /// <exception cref="InvalidCastException">the field holds a value of another type</exception>
    public static T? GetDefaultHotDllStaticFieldValue<T>(string typeName, string fieldName)
    {
        var key = (typeName, fieldName);
        if (!Fields.TryGetValue(key, out var field))
        {
            field = FindType(typeName)?.GetField(fieldName, BindingFlags.Public | BindingFlags.Static);
            Fields[key] = field;
        }
        return field is null ? default : As<T>(field.GetValue(null), typeName, fieldName);
    }

    /// <summary>A type of the default assembly by full name, or null (reported once per name) when it or the assembly is missing.</summary>
    internal static Type? FindType(string typeName)
    {
        var type = GetAssembly(DefaultAssemblyName)?.GetType(typeName, throwOnError: false);
        if (type is null && ReportedMissing.Add(typeName))
        {
            Log.Error(hotDlls.ContainsKey(DefaultAssemblyName)
                ? "HotDllLoader: no type " + typeName + " in " + DefaultAssemblyName
                : "HotDllLoader: " + DefaultAssemblyName + " is not loaded (asked for " + typeName + ")");
        }
        return type;
    }

    internal static void ResetState()
    {
        AssemblyNames = [DefaultAssemblyName];
        hotDlls = new Dictionary<string, Assembly>(StringComparer.Ordinal);
        Methods.Clear();
        Fields.Clear();
        ReportedMissing.Clear();
    }

    private static MethodInfo? FindMethod(string typeName, string methodName, object?[]? parameters)
    {
        var argumentCount = parameters?.Length ?? 0;
        var key = (typeName, methodName, argumentCount);
        if (!Methods.TryGetValue(key, out var method))
        {
            method = PickMethod(FindType(typeName), methodName, argumentCount);
            Methods[key] = method;
        }
        return method;
    }

    // By name; among overloads the one whose parameter count fits the call.
    private static MethodInfo? PickMethod(Type? type, string methodName, int argumentCount)
    {
        if (type is null)
        {
            return null;
        }
        MethodInfo? found = null;
        foreach (var candidate in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (candidate.Name != methodName)
            {
                continue;
            }
            if (candidate.GetParameters().Length == argumentCount)
            {
                return candidate;
            }
            found ??= candidate;
        }
        return found;
    }

    private static T? As<T>(object? value, string typeName, string memberName) => value switch
    {
        null => default,
        T typed => typed,
        _ => throw new InvalidCastException(typeName + "." + memberName + " gives " + value.GetType().FullName + ", not " + typeof(T).FullName),
    };
}
