using Tovra.Render.Demo;
using Tovra.Render.Ui;

namespace Tovra.Render;

/// <summary>Scenes built in code that the desktop host opens by name (<c>--scene NAME</c>).</summary>
public static class NamedScenes
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal)
    {
        [DemoScene.Name] = static () => DemoScene.Build(),
        ["ui-demo"] = static () => UiDemoScene.Build(),
        [Widgets.WidgetsDemoScene.Name] = static () => Widgets.WidgetsDemoScene.Build(),
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static void Register(string name, Action build) => Builders[name] = build;

    /// <summary>Builds the named scene into the active scene; false when no scene has that name.</summary>
    public static bool TryBuild(string name)
    {
        if (!Builders.TryGetValue(name, out var build))
        {
            return false;
        }
        build();
        return true;
    }
}
