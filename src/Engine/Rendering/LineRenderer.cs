namespace Tovra.Engine;

/// <summary>
/// A strip through a list of points, drawn facing the camera. Its width along the line is
/// <see cref="widthCurve"/> (over 0..1 of the line) when set, else runs from <see cref="startWidth"/> to
/// <see cref="endWidth"/>; either way times <see cref="widthMultiplier"/>.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Serialized]
    private Vector3[] m_Positions = [];

    [Serialized]
    private int m_PositionCount;

    public int positionCount
    {
        get => m_PositionCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > m_Positions.Length)
            {
                Array.Resize(ref m_Positions, Math.Max(value, m_Positions.Length * 2));
            }
            m_PositionCount = value;
        }
    }

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; } = 1f;

    public float widthMultiplier { get; set; } = 1f;

    public AnimationCurve? widthCurve { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    /// <summary>Points are world positions when true, positions in the object's space otherwise.</summary>
    public bool useWorldSpace { get; set; } = true;

    public bool loop { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)m_PositionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The line has {m_PositionCount} positions.");
        }
        m_Positions[index] = position;
    }

    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)m_PositionCount ? m_Positions[index] : throw new ArgumentOutOfRangeException(nameof(index), $"The line has {m_PositionCount} positions.");

    /// <summary>Sets the first positions (as many as given, up to the count).</summary>
    public void SetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var n = Math.Min(positions.Length, m_PositionCount);
        Array.Copy(positions, m_Positions, n);
    }

    /// <summary>Copies the positions into <paramref name="positions"/> and returns how many were copied.</summary>
    public int GetPositions(Vector3[] positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var n = Math.Min(positions.Length, m_PositionCount);
        Array.Copy(m_Positions, positions, n);
        return n;
    }

    /// <summary>The width at <paramref name="t"/> (0 at the first point, 1 at the last).</summary>
    public float WidthAt(float t) =>
        widthMultiplier * (widthCurve is { length: > 0 } curve ? curve.Evaluate(t) : Mathf.Lerp(startWidth, endWidth, t));

    /// <summary>The world position of point <paramref name="index"/>.</summary>
    internal Vector3 WorldPoint(int index, in Matrix4x4 localToWorld) =>
        useWorldSpace ? m_Positions[index] : localToWorld.MultiplyPoint3x4(m_Positions[index]);

    internal override void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
        base.CopyStateFrom(source, map);
        var from = (LineRenderer)source;
        startWidth = from.startWidth;
        endWidth = from.endWidth;
        widthMultiplier = from.widthMultiplier;
        widthCurve = from.widthCurve is null ? null : new AnimationCurve(from.widthCurve.keys);
        startColor = from.startColor;
        endColor = from.endColor;
        useWorldSpace = from.useWorldSpace;
        loop = from.loop;
    }
}
