/*
 * Resolves a name from the cache, then through Type.GetType, then from the first loaded assembly
 * that has it.
 */
using System.Collections.Concurrent;

namespace Tovra.Engine;

/// <summary>Finds a type by its full name in every loaded assembly, including ones loaded at run time.</summary>
internal static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    public static Type? Find(string fullName)
    {
        if (Found.TryGetValue(fullName, out var cached))
        {
            return cached;
        }
        var type = Type.GetType(fullName, throwOnError: false);
        if (type is null)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                type = assembly.GetType(fullName, throwOnError: false);
                if (type is not null)
                {
                    break;
                }
            }
        }
        // Only hits are cached: a name that fails now is searched again next time, and is found
        // once an assembly that defines it has been loaded.
        if (type is not null)
        {
            Found[fullName] = type;
        }
        return type;
    }
}
