using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tovra.Engine;

/// <summary>
/// One channel's message to one scene object, for a sender that sends it there again and again, such as an event
/// bus's observer. It is delivered as <see cref="MessageChannel.Send"/> delivers it (every component of the active
/// object with a method of that name, those there when it was sent; an exception of a receiver reaches the
/// sender), but the receiving methods stay bound to their components until the object's components change or a
/// value of another type comes, so a send copies no list, looks nothing up and allocates nothing. Main thread only.
/// </summary>
public sealed class MessageRoute<T>
    where T : class
{
    private readonly string methodName;
    private readonly SceneObject target;
    private Receiver[] receivers = [];
    private int componentsVersion;
    private Type? valueType;

    // The usual case, one component with a method taking the value, is called without walking the array.
    private Action<T>? only;
    private Component? onlyComponent;

    public MessageRoute(MessageChannel channel, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(target);
        methodName = channel.MethodName;
        this.target = target;
    }

    public SceneObject Target => target;

    /// <summary>Sends <paramref name="value"/> to the receiving components; true when one received it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Send(T value)
    {
        // The usual case in a few reads: one receiver, bound for these components and this type of value.
        if (only is { } call && target.activeInHierarchy && target.componentsVersion == componentsVersion
            && ReferenceEquals(value?.GetType(), valueType) && !onlyComponent!.isDestroyed)
        {
            call(value!);
            return true;
        }
        return SendAfterChecks(value!);
    }

    private bool SendAfterChecks(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!target.activeInHierarchy)
        {
            return false;
        }
        if (target.componentsVersion != componentsVersion || !ReferenceEquals(value.GetType(), valueType))
        {
            Bind(value.GetType());
        }
        return SendToEach(value);
    }

    private bool SendToEach(T value)
    {
        // The array is never changed once made: a receiver that adds or removes components makes a new one for
        // the next send, and this send goes on to those there when it began.
        var current = receivers;
        var received = false;
        for (var i = 0; i < current.Length; i++)
        {
            ref readonly var receiver = ref current[i];
            if (receiver.Component.isDestroyed)
            {
                continue;
            }
            if (receiver.Typed is { } typed)
            {
                typed(value);
            }
            else if (receiver.Plain is { } plain)
            {
                plain();
            }
            else
            {
                receiver.General!(receiver.Component, value);
            }
            received = true;
        }
        return received;
    }

    private void Bind(Type type)
    {
        var components = target.components;
        var bound = new List<Receiver>(2);
        foreach (var component in components)
        {
            var method = MessageDispatcher.ResolveMethod(component.GetType(), methodName, type);
            if (method is not null)
            {
                bound.Add(BindTo(component, method, type));
            }
        }
        receivers = [.. bound];
        (only, onlyComponent) = receivers is [{ Typed: { } typed } first] ? (typed, first.Component) : (null, null);
        componentsVersion = target.componentsVersion;
        valueType = type;
    }

    private Receiver BindTo(Component component, MethodInfo method, Type type)
    {
        var parameters = method.GetParameters();
        try
        {
            if (parameters.Length == 0)
            {
                return new Receiver(component, null, method.CreateDelegate<Action>(component), null);
            }
            var parameterType = parameters[0].ParameterType;
            if (!parameterType.IsValueType && parameterType.IsAssignableFrom(typeof(T)))
            {
                return new Receiver(component, method.CreateDelegate<Action<T>>(component), null, null);
            }
        }
        catch (ArgumentException)
        {
            // A method a delegate cannot be bound to directly goes through the general call below.
        }
        return new Receiver(component, null, null, MessageDispatcher.Resolve(component.GetType(), methodName, type));
    }

    private readonly record struct Receiver(Component Component, Action<T>? Typed, Action? Plain, Action<object, object?>? General);
}
