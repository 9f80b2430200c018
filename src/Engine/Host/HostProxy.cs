/*
 * Runs a managed method when a host calls it by name. Invoke asks a static cache, shared by every
 * proxy and thread, for the methods that match the runtime type, name and argument count, and
 * FindMethods fills that cache by reflection. TryConvertArguments then tests each candidate in
 * turn, and the first whose parameters accept the arguments runs.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Tovra.Engine;

/// <summary>
/// A managed object the host sees as an implementation of the host interface <see cref="interfaceName"/>.
/// The host calls <see cref="Invoke"/> with a method name; the public method of that name and arity runs.
/// Calls may come from any host thread.
/// </summary>
public abstract class HostProxy
{
    /// <summary>
    /// Empty results are stored too, so a repeated call to a missing method costs no new
    /// reflection.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, int Arity), MethodInfo[]> MethodCache = new();

    protected HostProxy(string interfaceName)
    {
        ArgumentNullException.ThrowIfNull(interfaceName);
        this.interfaceName = interfaceName;
    }

    public string interfaceName { get; }

    public object? Invoke(string methodName, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        args ??= [];
        var candidates = MethodCache.GetOrAdd((GetType(), methodName, args.Length), static key => FindMethods(key.Type, key.Name, key.Arity));
        if (candidates.Length == 0)
        {
            throw new HostException($"no method '{methodName}' with {args.Length} argument(s) in proxy for {interfaceName}");
        }
        foreach (var method in candidates)
        {
            if (TryConvertArguments(method.GetParameters(), args, out var converted))
            {
                try
                {
                    return method.Invoke(this, converted);
                }
                catch (TargetInvocationException e) when (e.InnerException is not null)
                {
                    // Reflection wraps what the method threw. Rethrowing the inner exception keeps
                    // its stack trace and leaves the loop, so no second overload runs.
                    ExceptionDispatchInfo.Throw(e.InnerException);
                }
            }
        }
        throw new HostException($"arguments of '{methodName}' do not fit its parameters in proxy for {interfaceName}");
    }

    private static MethodInfo[] FindMethods(Type type, string name, int arity)
    {
        var found = new List<MethodInfo>();
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            var declarer = method.DeclaringType;
            // Excluding these declarers hides Invoke and the methods of object from the host. A
            // subclass override, such as its own ToString, has the subclass as declarer and stays
            // callable.
            if (method.Name == name && !method.IsGenericMethodDefinition && method.GetParameters().Length == arity
                && declarer != typeof(HostProxy) && declarer != typeof(object))
            {
                found.Add(method);
            }
        }
        // Stable order, so overloads resolve the same way on every run.
        found.Sort((a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return [.. found];
    }

    private static bool TryConvertArguments(ParameterInfo[] parameters, object?[] args, out object?[] converted)
    {
        converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            // Indexing by position relies on FindMethods having matched the parameter count.
            if (!HostConversion.TryConvert(args[i], parameters[i].ParameterType, out converted[i]))
            {
                return false;
            }
        }
        return true;
    }
}
