namespace Tovra.Engine;

/// <summary>
/// A strip left behind a moving object: a point is recorded whenever the object has moved
/// <see cref="minVertexDistance"/>, and points fade out after <see cref="time"/> seconds. The points live in a
/// ring of fixed size, so a running trail allocates nothing.
/// </summary>
public sealed class TrailRenderer : Renderer, IFrameUpdater
{
    /// <summary>Most points a trail keeps; older ones are dropped first.</summary>
    public const int MaxPoints = 256;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] times = new float[MaxPoints];
    private int head;
    private int count;

    /// <summary>Seconds a point lives.</summary>
    public float time { get; set; } = 5f;

    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public AnimationCurve? widthCurve { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>Whether new points are recorded; existing ones still age out when off.</summary>
    public bool emitting { get; set; } = true;

    public int positionCount => count;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[(head + index) % MaxPoints] : throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {count} points.");

    /// <summary>How far point <paramref name="index"/> is through its life, 0 new to 1 gone.</summary>
    public float AgeOf(int index) => time <= 0f ? 1f : Mathf.Clamp01((Time.time - times[(head + index) % MaxPoints]) / time);

    /// <summary>The width at <paramref name="t"/>, 0 at the head (newest) and 1 at the tail.</summary>
    public float WidthAt(float t) =>
        widthMultiplier * (widthCurve is { length: > 0 } curve ? curve.Evaluate(t) : Mathf.Lerp(startWidth, endWidth, t));

    public void Clear()
    {
        head = 0;
        count = 0;
    }

    public void AddPosition(Vector3 position)
    {
        var tail = (head + count) % MaxPoints;
        points[tail] = position;
        times[tail] = Time.time;
        if (count < MaxPoints)
        {
            count++;
        }
        else
        {
            head = (head + 1) % MaxPoints;
        }
    }

    void IFrameUpdater.FrameUpdate()
    {
        var now = Time.time;
        while (count > 0 && now - times[head] > time)
        {
            head = (head + 1) % MaxPoints;
            count--;
        }
        if (!emitting)
        {
            return;
        }
        var position = transform.position;
        if (count == 0 || (points[(head + count - 1) % MaxPoints] - position).sqrMagnitude >= minVertexDistance * minVertexDistance)
        {
            AddPosition(position);
        }
    }

    internal override bool WantsFrameUpdates() => isActiveAndEnabled;
}
