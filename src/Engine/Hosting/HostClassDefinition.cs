namespace Tovra.Engine.Hosting;

/// <summary>What a registered host class offers: class-wide members and, optionally, a way to make instances.</summary>
public sealed class HostClassDefinition
{
    internal HostMembers statics { get; } = new();

    internal Func<object?[], HostMembers>? constructor { get; private set; }

    public HostClassDefinition StaticMethod(string name, Func<object?[], object?> body)
    {
        statics.Method(name, body);
        return this;
    }

    public HostClassDefinition StaticMethod(string name, Action<object?[]> body)
    {
        statics.Method(name, body);
        return this;
    }

    public HostClassDefinition StaticField(string name, Func<object?> getter, Action<object?>? setter = null)
    {
        statics.Field(name, getter, setter);
        return this;
    }

    /// <summary>Lets <c>new HostObject(className, args)</c> make instances: the factory returns the new instance's members.</summary>
    public HostClassDefinition Constructor(Func<object?[], HostMembers> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        constructor = factory;
        return this;
    }
}
