using System.Runtime.CompilerServices;
using Tovra.Render.Game;

namespace Tovra.Testing;

/// <summary>
/// The desktop host registers the game's shaders when it starts; a test assembly that builds the game's materials
/// without the host registers them the same way once, before its first test.
/// </summary>
internal static class GameShadersForTests
{
#pragma warning disable CA2255 // A test assembly's own start-up, not a library's.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => GameShaders.Register();
}
