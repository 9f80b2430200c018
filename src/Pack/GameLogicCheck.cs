using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tovra.Pack;

/// <summary>
/// Makes sure the file given as the game logic is what every player will load: a .NET assembly with the
/// entry type <see cref="EntryTypeName"/> (no namespace). A package carrying anything else stops
/// every client at the hand-over.
/// </summary>
public static class GameLogicCheck
{
    /// <summary>The entry type the shell looks for by name.</summary>
    public const string EntryTypeName = "GameInitialize";

    /// <summary>Throws a <see cref="PackException"/> naming the problem when <paramref name="path"/> is not usable game logic.</summary>
    public static void Verify(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            using var stream = File.OpenRead(full);
            using var pe = new PEReader(stream);
            if (!pe.HasMetadata)
            {
                throw new PackException("The game logic is not a .NET assembly: " + full);
            }
            var metadata = pe.GetMetadataReader();
            if (!metadata.IsAssembly)
            {
                throw new PackException("The game logic is a module, not an assembly: " + full);
            }
            if (!HasEntryType(metadata))
            {
                throw new PackException($"The game logic has no type {EntryTypeName} outside any namespace: {full}");
            }
        }
        catch (BadImageFormatException)
        {
            throw new PackException("The game logic is not a .NET assembly: " + full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot read the game logic assembly: " + full + " (" + e.Message + ")", e);
        }
    }

    private static bool HasEntryType(MetadataReader metadata)
    {
        foreach (var handle in metadata.TypeDefinitions)
        {
            var type = metadata.GetTypeDefinition(handle);
            if (type.GetDeclaringType().IsNil && metadata.StringComparer.Equals(type.Name, EntryTypeName)
                && type.Namespace.IsNil)
            {
                return true;
            }
        }
        return false;
    }
}
