using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Sets a component's scene field (public, or private and marked serialized) by its declared name, as a scene document does.</summary>
internal static class SceneField
{
    public static void Set(Component component, string name, object? value) =>
        (SerializedFields.Find(component.GetType(), name) ?? throw new ArgumentException($"{component.GetType().Name} has no scene field '{name}'.", nameof(name)))
            .SetValue(component, value);
}
