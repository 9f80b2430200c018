/// <summary>One callback registration of a <see cref="NotificationCenter"/>; equal when all five fields are.</summary>
public readonly struct SingleEvent : IEquatable<SingleEvent>
{
    public const int TypeWithoutArgument = 1;
    public const int TypeWithArgument = 2;

    public readonly ulong id;
    public readonly string eventName;

    /// <summary>1: <see cref="callback"/> is used; 2: <see cref="callback_param"/> is used.</summary>
    public readonly int type;
    public readonly Action? callback;
    public readonly Action<object?>? callback_param;

    /// <summary>
    /// Stores the values as given without checking them against each other; the caller pairs type 1
    /// with callback and type 2 with callback_param.
    /// </summary>
    public SingleEvent(ulong id, string eventName, int type, Action? callback, Action<object?>? callback_param)
    {
        this.id = id;
        this.eventName = eventName;
        this.type = type;
        this.callback = callback;
        this.callback_param = callback_param;
    }

    /// <summary>
    /// Names match case-sensitively. Delegates match by target and method, so a new delegate over
    /// the same method of the same object is equal, and so are two nulls.
    /// </summary>
    public bool Equals(SingleEvent other) =>
        id == other.id
        && string.Equals(eventName, other.eventName, StringComparison.Ordinal)
        && type == other.type
        && Equals(callback, other.callback)
        && Equals(callback_param, other.callback_param);

    public override bool Equals(object? obj) => obj is SingleEvent other && Equals(other);

    /// <summary>
    /// Combines the same five fields that Equals compares, so equal values hash alike; the result
    /// varies between processes and must not be stored.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(id, eventName, type, callback, callback_param);

    public static bool operator ==(SingleEvent left, SingleEvent right) => left.Equals(right);

    public static bool operator !=(SingleEvent left, SingleEvent right) => !left.Equals(right);
}
