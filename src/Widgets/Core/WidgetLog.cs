using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>Warnings about bad content (a missing atlas, sprite, font or shader) written once per subject.</summary>
public static class WidgetLog
{
    private static readonly HashSet<string> Said = new(StringComparer.Ordinal);

    static WidgetLog() => EngineState.OnReset(Reset);

    /// <summary>Writes <paramref name="message"/> as a warning unless <paramref name="key"/> was reported before.</summary>
    public static void Once(string key, string message)
    {
        if (Said.Add(key))
        {
            Log.Warning(message);
        }
    }

    internal static void Reset() => Said.Clear();
}
