/*
 * Holds named delegates that stand in for a host object's methods and fields. The adding methods
 * return the same instance, so definitions can be chained, and a HostClassDefinition keeps one
 * instance for its class-wide members. Invoke, GetField and SetField look a name up and report a
 * missing one as a HostException.
 */
namespace Tovra.Engine.Hosting;

/// <summary>The methods and fields of a host stand-in, by name. Methods receive the call's arguments as given.</summary>
public sealed class HostMembers
{
    private readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HostField> fields = new(StringComparer.Ordinal);

    public HostMembers Method(string name, Func<object?[], object?> body)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(body);
        // The name alone is the key, so a second body replaces the first even if it expects other
        // arguments.
        methods[name] = body;
        return this;
    }

    /// <summary>Adds a method without a result.</summary>
    public HostMembers Method(string name, Action<object?[]> body)
    {
        // Checked here because the lambda below is never null, so the other overload could not
        // notice a missing body.
        ArgumentNullException.ThrowIfNull(body);
        return Method(name, args =>
        {
            body(args);
            return null;
        });
    }

    /// <summary>Adds a field; without a setter it is read-only.</summary>
    public HostMembers Field(string name, Func<object?> getter, Action<object?>? setter = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(getter);
        fields[name] = new HostField(getter, setter);
        return this;
    }

    internal object? Invoke(string className, string method, object?[]? args, string kind)
    {
        if (!methods.TryGetValue(method, out var body))
        {
            throw new HostException($"no {kind}method '{method}' in class {className}");
        }
        try
        {
            return body(args ?? []);
        }
        catch (HostException)
        {
            // Passed on unwrapped, so an error from a nested host call keeps its own message.
            throw;
        }
        catch (Exception e)
        {
            throw new HostException($"{className}.{method} failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Unlike in Invoke, an exception from the getter reaches the caller as thrown.
    /// </summary>
    internal object? GetField(string className, string field, string kind) => Find(className, field, kind).Getter();

    internal void SetField(string className, string field, object? value, string kind)
    {
        var setter = Find(className, field, kind).Setter
            ?? throw new HostException($"{kind}field '{field}' in class {className} is read-only");
        setter(value);
    }

    private HostField Find(string className, string field, string kind) =>
        fields.TryGetValue(field, out var found) ? found : throw new HostException($"no {kind}field '{field}' in class {className}");
}
