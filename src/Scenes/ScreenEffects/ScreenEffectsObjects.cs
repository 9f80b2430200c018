using Tovra.Engine;

namespace Tovra.Scenes.ScreenEffects;

/// <summary>The camera of the screen effects scene and its three effects, in drawing order.</summary>
public sealed record ScreenEffectsObjects(Camera Camera, ScreenEffect Grade, ScreenEffect Blur, ScreenEffect Flash);
