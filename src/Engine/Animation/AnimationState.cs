namespace Tovra.Engine;

/// <summary>The playback of one clip: time, speed, wrap mode, and whether it plays.</summary>
public sealed class AnimationState
{
    private Binding[] bindings = [];
    private float timeValue;
    /// <summary>
    /// Playback time up to which events have been handled; the next step starts from here.
    /// </summary>
    internal float eventCursor;
    /// <summary>
    /// False until the first step after Play, which also fires events lying exactly at the start
    /// time.
    /// </summary>
    internal bool started;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Where playback is; setting it moves playback there (events after it fire again).</summary>
    public float time
    {
        get => timeValue;
        set
        {
            // The cursor moves along, so a jump from 1 to 3 does not fire an event at 2.
            timeValue = value;
            eventCursor = value;
        }
    }

    public float speed { get; set; } = 1f;

    public float weight { get; set; } = 1f;

    public WrapMode wrapMode { get; set; }

    /// <summary>Whether the state is playing.</summary>
    public bool enabled { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        // A clip of zero length reads as 0 to avoid the division. Values are not clamped: setting
        // 1.5 on a clip of length 2 gives time 3.
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal bool Loops => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The clip time shown at playback time <paramref name="at"/>: a ping-pong runs back on every second pass.</summary>
    internal float ClipTime(float at) => wrapMode == WrapMode.PingPong && length > 0f ? Mathf.PingPong(at, length) : at;

    /// <summary>Finds the animated transforms under <paramref name="root"/>; curves whose path is missing are skipped.</summary>
    internal void Bind(Transform root)
    {
        var list = new List<Binding>();
        foreach (var curve in clip.Curves)
        {
            var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
            if (target is not null)
            {
                list.Add(new Binding(target, curve.Property, curve.Curve));
            }
        }
        // Curves of one transform sit together so each transform is read and written once per sample.
        list.Sort(static (a, b) => a.Target.GetInstanceID().CompareTo(b.Target.GetInstanceID()));
        bindings = [.. list];
    }

    /// <summary>Sets the bones to the clip's pose at <paramref name="at"/>, or <paramref name="blend"/> of the way there from where they are.</summary>
    internal void Sample(float at, float blend = 1f)
    {
        var i = 0;
        while (i < bindings.Length)
        {
            var target = bindings[i].Target;
            if (!target)
            {
                i++;
                continue;
            }
            var position = target.localPosition;
            var rotation = target.localRotation;
            var scale = target.localScale;
            var (wasAt, wasTurned, wasSized) = (position, rotation, scale);
            Vector3? euler = null;
            bool moved = false, turned = false, scaled = false;
            for (; i < bindings.Length && ReferenceEquals(bindings[i].Target, target); i++)
            {
                var b = bindings[i];
                var v = b.Curve.Evaluate(at);
                switch (b.Channel)
                {
                    case TransformChannel.PositionX: position.x = v; moved = true; break;
                    case TransformChannel.PositionY: position.y = v; moved = true; break;
                    case TransformChannel.PositionZ: position.z = v; moved = true; break;
                    case TransformChannel.RotationX: rotation.x = v; turned = true; break;
                    case TransformChannel.RotationY: rotation.y = v; turned = true; break;
                    case TransformChannel.RotationZ: rotation.z = v; turned = true; break;
                    case TransformChannel.RotationW: rotation.w = v; turned = true; break;
                    case TransformChannel.EulerX: euler = (euler ?? target.localEulerAngles) with { x = v }; break;
                    case TransformChannel.EulerY: euler = (euler ?? target.localEulerAngles) with { y = v }; break;
                    case TransformChannel.EulerZ: euler = (euler ?? target.localEulerAngles) with { z = v }; break;
                    case TransformChannel.ScaleX: scale.x = v; scaled = true; break;
                    case TransformChannel.ScaleY: scale.y = v; scaled = true; break;
                    default: scale.z = v; scaled = true; break;
                }
            }
            if (moved)
            {
                target.localPosition = blend < 1f ? Vector3.Lerp(wasAt, position, blend) : position;
            }
            if (euler is { } e)
            {
                if (blend < 1f)
                {
                    target.localRotation = Quaternion.Slerp(wasTurned, Quaternion.Euler(e), blend);
                }
                else
                {
                    target.localEulerAngles = e;
                }
            }
            else if (turned)
            {
                target.localRotation = blend < 1f ? Quaternion.Slerp(wasTurned, rotation.normalized, blend) : rotation.normalized;
            }
            if (scaled)
            {
                target.localScale = blend < 1f ? Vector3.Lerp(wasSized, scale, blend) : scale;
            }
        }
    }

    private readonly record struct Binding(Transform Target, TransformChannel Channel, AnimationCurve Curve);
}
