namespace Tovra.Engine;

/// <summary>A field of a host stand-in: a getter and, unless read-only, a setter.</summary>
internal readonly record struct HostField(Func<object?> Getter, Action<object?>? Setter);
