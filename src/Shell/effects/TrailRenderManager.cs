using Tovra.Engine;

/// <summary>Scales a trail's width with its object's world scale and optionally shapes it with a width curve.</summary>
public class TrailRenderManager : Script
{
    private TrailRenderer? _curTrailRenderer;
    [Serialized] private bool useCurve;
    [Serialized] private AnimationCurve? curve;
    [Serialized] private float _trailStartWidth = 1f;
    private Vector3 WoldSize;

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
        _curTrailRenderer = GetComponent<TrailRenderer>();
        if (!_curTrailRenderer)
        {
            return;
        }
        if (_curTrailRenderer!.startWidth != 0f)
        {
            _trailStartWidth = _curTrailRenderer.startWidth;
        }
        if (useCurve)
        {
            _curTrailRenderer.widthCurve = curve;
            _curTrailRenderer.startWidth = _trailStartWidth;
        }
    }

    protected override void Update()
    {
        WoldSize = transform.lossyScale;
        if (_curTrailRenderer)
        {
            _curTrailRenderer!.widthMultiplier = WoldSize.x;
        }
    }
}
