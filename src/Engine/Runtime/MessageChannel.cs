namespace Tovra.Engine;

/// <summary>
/// A by-name message of one method name, sent as <see cref="SceneObject.SendMessage"/> sends it (every component of
/// an active object with a method of that name gets the value; an exception of a receiver reaches the sender), but
/// with the method of each receiver type and value type looked up once and kept. For senders that post the same
/// name many times, such as an event bus. Main thread only.
/// </summary>
public sealed class MessageChannel
{
    // The first few receiver types are found by a scan of references, cheaper than hashing; the rest by the table.
    private const int ScannedTypes = 8;

    private readonly Dictionary<(Type Target, Type Value), Action<object, object?>?> calls = [];
    private readonly (Type Target, Type Value, Action<object, object?>? Call)[] scanned = new (Type, Type, Action<object, object?>?)[ScannedTypes];
    private int scannedCount;
    private Component?[] buffer = new Component?[8];
    private bool bufferInUse;

    public MessageChannel(string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        MethodName = methodName;
    }

    public string MethodName { get; }

    /// <summary>Sends <paramref name="value"/> to the components of <paramref name="target"/>; true when one received it.</summary>
    public bool Send(SceneObject target, object value)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(value);
        if (!target.activeInHierarchy)
        {
            return false;
        }
        var components = target.components;
        var count = components.Count;
        // A receiver may add or destroy components, or send again: the message goes to those there when it was sent.
        var receivers = bufferInUse ? new Component?[count] : Rent(count);
        components.CopyTo(receivers!);
        var wasInUse = bufferInUse;
        bufferInUse = true;
        var received = false;
        try
        {
            var valueType = value.GetType();
            for (var i = 0; i < count; i++)
            {
                var component = receivers[i]!;
                if (component.isDestroyed || CallFor(component.GetType(), valueType) is not { } call)
                {
                    continue;
                }
                call(component, value);
                received = true;
            }
        }
        finally
        {
            Array.Clear(receivers, 0, count);
            bufferInUse = wasInUse;
        }
        return received;
    }

    private Component?[] Rent(int count)
    {
        if (buffer.Length < count)
        {
            buffer = new Component?[Math.Max(count, buffer.Length * 2)];
        }
        return buffer;
    }

    private Action<object, object?>? CallFor(Type target, Type value)
    {
        for (var i = 0; i < scannedCount; i++)
        {
            ref readonly var entry = ref scanned[i];
            if (ReferenceEquals(entry.Target, target) && ReferenceEquals(entry.Value, value))
            {
                return entry.Call;
            }
        }
        if (!calls.TryGetValue((target, value), out var call))
        {
            call = MessageDispatcher.Resolve(target, MethodName, value);
            calls.Add((target, value), call);
            if (scannedCount < ScannedTypes)
            {
                scanned[scannedCount++] = (target, value, call);
            }
        }
        return call;
    }
}
