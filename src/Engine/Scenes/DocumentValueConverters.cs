using System.Collections.Concurrent;
using System.Text.Json;

namespace Tovra.Engine;

/// <summary>Readers for field types that scene and prefab documents store in a form of their own (curves, for example).</summary>
internal static class DocumentValueConverters
{
    private static readonly ConcurrentDictionary<Type, Func<JsonElement, Type, object?>> Converters = new()
    {
        [typeof(AnimationCurve)] = static (json, _) => AnimationCurve.FromJson(json),
    };

    /// <summary>Registers how a JSON value becomes a field of <paramref name="type"/>; throw FormatException with a reason on bad input.</summary>
    public static void Register(Type type, Func<JsonElement, Type, object?> converter) => Converters[type] = converter;

    internal static bool TryGet(Type type, out Func<JsonElement, Type, object?> converter) => Converters.TryGetValue(type, out converter!);
}
