using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>The engine's unscaled clock.</summary>
public static class RealTime
{
    /// <summary>Unscaled time since start, seconds.</summary>
    public static float time => Time.unscaledTime;

    public static float deltaTime => Time.unscaledDeltaTime;
}
