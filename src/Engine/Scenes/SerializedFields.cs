/*
 * Reflects over a type once to list its stored instance fields, then answers later requests from a
 * cache keyed by type. Find searches that same list by name, while IsSerializableRecord separately
 * decides from the type alone whether a value is stored field by field.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Engine;

/// <summary>The fields of a type that documents set and copies carry: public ones and those marked [Serialized].</summary>
internal static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// The array returned is the cached one, so a caller that changed it would change the result
    /// for later callers.
    /// </summary>
    public static FieldInfo[] For(Type type) => Cache.GetOrAdd(type, Collect);

    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in For(type))
        {
            if (field.Name == name)
            {
                return field;
            }
        }
        return null;
    }

    /// <summary>Plain classes and structs marked [Serializable] are stored field by field.</summary>
    public static bool IsSerializableRecord(Type type) =>
        (type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum)) &&
        type.IsDefined(typeof(SerializableAttribute), false) &&
        !typeof(EngineObject).IsAssignableFrom(type) &&
        type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static FieldInfo[] Collect(Type type)
    {
        var fields = new List<FieldInfo>();
        // GetFields on a derived type omits private fields of its bases, so each level is read by
        // itself. The most derived fields come first, so Find picks a derived field over a base
        // field of the same name.
        for (var t = type; t is not null && t != typeof(object) && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }
                if (field.IsPublic || field.IsDefined(typeof(SerializedAttribute), true))
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    }

    private static bool IsEngineBase(Type type) =>
        type == typeof(EngineObject) || type == typeof(Component) || type == typeof(Behaviour) || type == typeof(Script);
}
