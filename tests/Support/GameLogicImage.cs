using System.Reflection;
using System.Reflection.Emit;

namespace Tovra.Testing;

/// <summary>A small real .NET assembly written for a test, to stand in for the game logic the pack tool checks.</summary>
internal static class GameLogicImage
{
    /// <summary>Writes an assembly "Assembly-GameLogic" holding the type <paramref name="typeName"/> (in <paramref name="ns"/>, if given).</summary>
    public static void Write(string path, string typeName = "GameInitialize", string? ns = null)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("Assembly-GameLogic"), typeof(object).Assembly);
        var module = builder.DefineDynamicModule("Assembly-GameLogic");
        module.DefineType(ns is null ? typeName : ns + "." + typeName, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        builder.Save(file);
    }
}
