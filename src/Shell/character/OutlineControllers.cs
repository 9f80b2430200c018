using Tovra.Engine;
using Tovra.Engine.Hosting;
using TovraGame;

/// <summary>
/// Finds the outline controller of a renderer's object, adding a <see cref="DesktopRimOutlineController"/> when it
/// has none. Tests may say how a controller is made through <see cref="Add"/>.
/// </summary>
internal static class OutlineControllers
{
    private static readonly Func<SceneObject, IOutlineDepthCorrection> AddRimOutline = static o => o.AddComponent<DesktopRimOutlineController>();

    static OutlineControllers() => EngineState.OnReset(static () => Add = AddRimOutline);

    /// <summary>Makes a controller on an object that has none.</summary>
    internal static Func<SceneObject, IOutlineDepthCorrection>? Add { get; set; } = AddRimOutline;

    internal static IOutlineDepthCorrection? GetOrAdd(SceneObject owner) =>
        owner.GetComponent<IOutlineDepthCorrection>() ?? Add?.Invoke(owner);
}
