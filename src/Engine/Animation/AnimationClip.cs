namespace Tovra.Engine;

/// <summary>
/// Transform curves by hierarchy path and property ("localPosition.x", "localRotation.w", "localEulerAngles.z",
/// "localScale.y"; the "m_Local…" spellings work too), and events at times along the clip.
/// </summary>
public sealed class AnimationClip : EngineObject, ICloneableAsset
{
    private readonly List<ClipCurve> curves = [];
    private readonly List<AnimationEvent> eventList = [];
    private float? fixedLength;

    public float frameRate { get; set; } = 60f;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public bool legacy { get; set; } = true;

    /// <summary>The last key or event time, unless set.</summary>
    public float length
    {
        // Worked out anew on each read. With last keys at 0.5 and 0.8 and an event at 1.0 it is
        // 1.0; with neither keys nor events it is 0. A set length wins even if keys lie beyond it.
        get
        {
            if (fixedLength is { } l)
            {
                return l;
            }
            var end = 0f;
            foreach (var c in curves)
            {
                if (c.Curve.length > 0)
                {
                    end = MathF.Max(end, c.Curve[c.Curve.length - 1].time);
                }
            }
            foreach (var e in eventList)
            {
                end = MathF.Max(end, e.time);
            }
            return end;
        }
        set => fixedLength = value;
    }

    public AnimationEvent[] events
    {
        // Returns copies, so editing one changes nothing until the array is assigned back.
        get => [.. eventList.Select(e => e.Copy())];
        set
        {
            // Assigning replaces the whole list, and null simply empties it. AddEvent sorts, so
            // the array may be in any order.
            eventList.Clear();
            foreach (var e in value ?? [])
            {
                AddEvent(e);
            }
        }
    }

    public bool empty => curves.Count == 0;

    internal IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Adds a curve read from a clip's binary form, which has each path and value once.</summary>
    internal void AddCurve(ClipCurve curve) => curves.Add(curve);

    /// <summary>The length when it was set, null while it follows the keys.</summary>
    internal float? FixedLength => fixedLength;

    /// <summary>Events in time order.</summary>
    internal List<AnimationEvent> EventList => eventList;

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var copy = animationEvent.Copy();
        // Goes in before the first strictly later event, so events at equal times keep the order
        // they were added in. With 0.2, 0.5 and 0.9 present, another 0.5 lands at index 2.
        var at = eventList.FindIndex(e => e.time > copy.time);
        eventList.Insert(at < 0 ? eventList.Count : at, copy);
    }

    /// <summary>Sets (or with a null curve removes) the curve of one property of the object at <paramref name="relativePath"/>.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(propertyName);
        if (type != typeof(Transform))
        {
            throw new ArgumentException("Only transform curves can be played.", nameof(type));
        }
        var property = ClipCurve.Parse(propertyName) ?? throw new ArgumentException($"'{propertyName}' is not an animatable transform property.", nameof(propertyName));
        // Compares the parsed property, not the text given. The old curve goes first, so a second
        // call for the same target replaces it, and a null curve just removes it.
        curves.RemoveAll(c => c.Path == relativePath && c.Property == property);
        if (curve is not null)
        {
            // Stores the caller's curve itself, not a copy, unlike AddEvent.
            curves.Add(new ClipCurve(relativePath, property, curve));
        }
    }

    public void ClearCurves() => curves.Clear();

    EngineObject ICloneableAsset.CloneAsset()
    {
        // Copies the length field and not the property, so a clip whose length follows its keys
        // gives a clone that does the same.
        var copy = new AnimationClip { name = name + "(Clone)", frameRate = frameRate, wrapMode = wrapMode, legacy = legacy, fixedLength = fixedLength };
        // Each curve is rebuilt from its keys, so changing the clone's curves leaves this clip
        // alone.
        copy.curves.AddRange(curves.Select(c => c with { Curve = new AnimationCurve(c.Curve.keys) }));
        copy.eventList.AddRange(eventList.Select(e => e.Copy()));
        return copy;
    }
}
