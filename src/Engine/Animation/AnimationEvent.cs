namespace Tovra.Engine;

/// <summary>A call made by name, on every component of the animated object, when a clip's playback passes <see cref="time"/>.</summary>
public sealed class AnimationEvent
{
    public string functionName { get; set; } = "";

    public float time { get; set; }

    public float floatParameter { get; set; }

    public int intParameter { get; set; }

    public string stringParameter { get; set; } = "";

    public EngineObject? objectReferenceParameter { get; set; }

    internal AnimationEvent Copy() => (AnimationEvent)MemberwiseClone();
}
