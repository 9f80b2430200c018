using Tovra.Engine;

/// <summary>
/// Scales a line's width with its object's world scale, optionally shapes it with a width curve, and lets the
/// line run through the world positions of a list of point objects.
/// </summary>
public class LineRenderManager : Script
{
    [Serialized] private SceneObject[]? _listDian;
    [Serialized] private bool useCurve;
    [Serialized] private AnimationCurve? curve;
    private LineRenderer? _curLineRender;
    private Vector3 WoldSize;
    [Serialized] private float LinestartWidth = 1f;

    /// <summary>The objects the line runs through, one per position.</summary>
    public SceneObject[]? ListDian
    {
        get => _listDian;
        set => _listDian = value;
    }

    /// <summary>The world scale seen in the last frame.</summary>
    public Vector3 WorldSize => WoldSize;

    /// <summary>Shapes the width by <paramref name="widthCurve"/>; takes effect when the component is created.</summary>
    public void SetCurve(AnimationCurve? widthCurve)
    {
        useCurve = widthCurve is not null;
        curve = widthCurve;
    }

    protected override void Awake()
    {
        _curLineRender = GetComponent<LineRenderer>();
        if (!_curLineRender)
        {
            return;
        }
        if (_curLineRender!.startWidth != 0f)
        {
            LinestartWidth = _curLineRender.startWidth;
        }
        if (useCurve)
        {
            _curLineRender.widthCurve = curve;
            _curLineRender.startWidth = LinestartWidth;
        }
    }

    protected override void Update()
    {
        WoldSize = transform.lossyScale;
        if (!_curLineRender)
        {
            return;
        }
        _curLineRender!.widthMultiplier = WoldSize.x;
        if (_listDian is null)
        {
            return;
        }
        for (var i = 0; i < _curLineRender.positionCount; i++)
        {
            _curLineRender.SetPosition(i, _listDian[i].transform.position);
        }
    }
}
