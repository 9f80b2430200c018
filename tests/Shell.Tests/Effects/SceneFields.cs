using System.Reflection;
using Tovra.Engine;

namespace Tovra.Shell.Tests.Effects;

/// <summary>Sets and reads a component's private scene fields as a scene document would, and loads the stand-in game logic.</summary>
internal static class SceneFields
{
    public static void Set(object component, string name, object? value) => Field(component, name).SetValue(component, value);

    public static T Get<T>(object component, string name) => (T)Field(component, name).GetValue(component)!;

    /// <summary>Registers the stand-in game logic and sets its player's result-screen flag.</summary>
    public static Type LoadGameLogic(bool inResult = false)
    {
        var assembly = HotAssemblyLoader.Load(HotFixtureImage.Read(), HotDllLoader.DefaultAssemblyName);
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, assembly);
        var player = assembly.GetType("Player")!;
        player.GetField("IS_IN_RESULT")!.SetValue(null, inResult);
        return player;
    }

    /// <summary>Adds a component to an inactive object, sets it up, then wakes the object, as a scene load does.</summary>
    public static T Add<T>(SceneObject gobj, Action<T> setup)
        where T : Component
    {
        var wasActive = gobj.activeSelf;
        gobj.SetActive(false);
        var component = gobj.AddComponent<T>();
        setup(component);
        gobj.SetActive(wasActive);
        return component;
    }

    /// <summary>Makes a loaded scene of that name the active one.</summary>
    public static void EnterScene(string name) => SceneManager.SetActiveScene(SceneManager.CreateScene(name));

    private static FieldInfo Field(object component, string name)
    {
        for (var type = component.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) is { } field)
            {
                return field;
            }
        }
        throw new ArgumentException("No field " + name + " on " + component.GetType().Name, nameof(name));
    }
}
