using Tovra.Engine;
using Tovra.Engine.Hosting;
using TovraGame;

/// <summary>
/// Finds the outline controller of a renderer's object, adding one when it has none. The outline controller
/// component is built apart from the model buffers; until it is on this build, an object gets a controller only
/// when it already carries one, or when <see cref="Add"/> says how to make one.
/// </summary>
internal static class OutlineControllers
{
    static OutlineControllers() => EngineState.OnReset(static () => Add = null);

    /// <summary>Makes a controller on an object that has none; none: no controller is added.</summary>
    internal static Func<SceneObject, IOutlineDepthCorrection>? Add { get; set; }

    internal static IOutlineDepthCorrection? GetOrAdd(SceneObject owner) =>
        owner.GetComponent<IOutlineDepthCorrection>() ?? Add?.Invoke(owner);
}
