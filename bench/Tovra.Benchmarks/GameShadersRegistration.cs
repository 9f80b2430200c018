using System.Runtime.CompilerServices;
using Tovra.Render.Game;

namespace Tovra.Benchmarks;

/// <summary>The game's shaders registered as the desktop host does at start, in every benchmark process.</summary>
internal static class GameShadersRegistration
{
    [ModuleInitializer]
    internal static void Register() => GameShaders.Register();
}
