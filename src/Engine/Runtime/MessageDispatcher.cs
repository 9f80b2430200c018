using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tovra.Engine;

/// <summary>Calls a method of a component by name; the methods of each type and name are found once and compiled.</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Receivers> Cache = new();

    /// <summary>True when a method was called. With <paramref name="hasArgument"/> a one-parameter method that accepts the value is preferred.</summary>
    public static bool Invoke(object target, string methodName, object? value, bool hasArgument)
    {
        var receivers = Cache.GetOrAdd((target.GetType(), methodName), static key => Receivers.Find(key.Type, key.Name));
        if (receivers.IsEmpty)
        {
            return false;
        }
        if (hasArgument)
        {
            foreach (var (parameterType, call) in receivers.WithArgument)
            {
                if (value is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(value))
                {
                    Call(call, target, value);
                    return true;
                }
            }
        }
        if (receivers.WithoutArgument is { } plain)
        {
            Call(plain, target, null);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The method <see cref="Invoke"/> would call on a <paramref name="targetType"/> for a non-null value of exactly
    /// <paramref name="valueType"/>, or null when it would call none; the call takes the target and the value.
    /// </summary>
    public static Action<object, object?>? Resolve(Type targetType, string methodName, Type valueType)
    {
        var receivers = Cache.GetOrAdd((targetType, methodName), static key => Receivers.Find(key.Type, key.Name));
        foreach (var (parameterType, call) in receivers.WithArgument)
        {
            if (parameterType.IsAssignableFrom(valueType))
            {
                return call;
            }
        }
        return receivers.WithoutArgument;
    }

    /// <summary>
    /// Calls the method with the first of <paramref name="candidates"/> its parameter accepts, or the parameterless
    /// one when none fits; true when a method was called.
    /// </summary>
    public static bool InvokeWithAny(object target, string methodName, ReadOnlySpan<object?> candidates)
    {
        var receivers = Cache.GetOrAdd((target.GetType(), methodName), static key => Receivers.Find(key.Type, key.Name));
        if (receivers.IsEmpty)
        {
            return false;
        }
        foreach (var (parameterType, call) in receivers.WithArgument)
        {
            foreach (var value in candidates)
            {
                if (value is not null && parameterType.IsInstanceOfType(value))
                {
                    Call(call, target, value);
                    return true;
                }
            }
        }
        if (receivers.WithoutArgument is { } plain)
        {
            Call(plain, target, null);
            return true;
        }
        return false;
    }

    /// <summary>
    /// What <see cref="Resolve"/> would call, as the method itself: a route binds it to each receiver once. Null
    /// when no method of that name would be called.
    /// </summary>
    public static MethodInfo? ResolveMethod(Type targetType, string methodName, Type valueType)
    {
        var receivers = Cache.GetOrAdd((targetType, methodName), static key => Receivers.Find(key.Type, key.Name));
        for (var i = 0; i < receivers.WithArgument.Length; i++)
        {
            if (receivers.WithArgument[i].ParameterType.IsAssignableFrom(valueType))
            {
                return receivers.WithArgumentMethods[i];
            }
        }
        return receivers.WithoutArgumentMethod;
    }

    /// <summary>An exception of the receiver reaches the sender, as with a direct call.</summary>
    private static void Call(Action<object, object?> call, object target, object? value) => call(target, value);

    private sealed class Receivers
    {
        private Receivers(Action<object, object?>? withoutArgument, MethodInfo? withoutArgumentMethod, (Type, Action<object, object?>)[] withArgument, MethodInfo[] withArgumentMethods)
        {
            WithoutArgument = withoutArgument;
            WithoutArgumentMethod = withoutArgumentMethod;
            WithArgument = withArgument;
            WithArgumentMethods = withArgumentMethods;
        }

        public MethodInfo? WithoutArgumentMethod { get; }

        /// <summary>The methods of <see cref="WithArgument"/>, index for index.</summary>
        public MethodInfo[] WithArgumentMethods { get; }

        public Action<object, object?>? WithoutArgument { get; }

        public (Type ParameterType, Action<object, object?> Call)[] WithArgument { get; }

        public bool IsEmpty => WithoutArgument is null && WithArgument.Length == 0;

        public static Receivers Find(Type type, string name)
        {
            Action<object, object?>? plain = null;
            MethodInfo? plainMethod = null;
            var withArgument = new List<(Type, Action<object, object?>)>();
            var withArgumentMethods = new List<MethodInfo>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var method in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.Name != name || method.IsGenericMethodDefinition)
                    {
                        continue;
                    }
                    var parameters = method.GetParameters();
                    var signature = string.Join(",", parameters.Select(p => p.ParameterType.FullName));
                    if (!seen.Add(signature))
                    {
                        // An override further down the hierarchy was found first.
                        continue;
                    }
                    if (parameters.Length == 0)
                    {
                        if (plain is null)
                        {
                            plain = Compile(method, null);
                            plainMethod = method;
                        }
                    }
                    else if (parameters.Length == 1 && !parameters[0].ParameterType.IsByRef)
                    {
                        withArgument.Add((parameters[0].ParameterType, Compile(method, parameters[0].ParameterType)));
                        withArgumentMethods.Add(method);
                    }
                }
            }
            return new Receivers(plain, plainMethod, [.. withArgument], [.. withArgumentMethods]);
        }

        private static Action<object, object?> Compile(MethodInfo method, Type? parameterType)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(object), "value");
            var instance = Expression.Convert(target, method.DeclaringType!);
            Expression call = parameterType is null
                ? Expression.Call(instance, method)
                : Expression.Call(instance, method, Expression.Convert(value, parameterType));
            return Expression.Lambda<Action<object, object?>>(call, target, value).Compile();
        }
    }
}
