using Tovra.Engine;

/// <summary>
/// Makes the liquid in a container mesh slosh. One point, the anchor, hangs from the container's position on a
/// damped tether and is pulled in the gravity direction; the fill point lies on the line from the anchor through
/// the container's position, at the fill height. Each physics step the anchor, the fill point, the fill height and
/// the level go into the container's materials ("_anchor", "_point", "_localHeight", "_level"), and an optional
/// exposed surface object is placed at the fill point. A container at rest writes nothing until something changes.
/// </summary>
public class LiquidVolumeAnimator : Script
{
    // The smallest positive float and ten times it: keep the level and the height strictly inside their range.
    private const float Epsilon1 = float.Epsilon;
    private const float Epsilon10 = 10f * float.Epsilon;

    public Material[]? mats;
    public float level = 0.5f;
    public Vector2 minMaxBounds;
    public float _anchorLength = 0.5f;
    public float dampening;
    public float TextureSize = 1f;
    public float TextureSizeScalar = 1f;
    public AnimationCurve? texCurveSize = AnimationCurve.Constant(0f, 1f, 1f);
    public Transform? ExposedLiquidT;
    public Vector3 GravityDirection = new(0f, -1f, 0f);
    public bool normalizeGravityDirection = true;
    public Vector3 finalAnchor;
    public Vector3 finalPoint;

    private float finalLevel;
    private MeshFilter? mf;
    private MeshRenderer? mr;
    private Mesh? m;
    private Vector3 anchor;
    private Vector3 anchorVelocity;
    private Vector3 transformedPoint;
    private Vector3 prevTransformedPoint;
    private Vector3[] verts = [];
    private int localHeightId;
    private int anchorId;
    private int pointId;
    private int levelId;
    private float prvLevel = -1f;
    private Quaternion prevQ = Quaternion.identity;
    private Vector3 cPos;
    private bool initialised;
    private Material[]? copies;

    /// <summary>The fill height above the container's position after the last step.</summary>
    public float FinalLevel => finalLevel;

    /// <summary>The anchor's velocity, in world units per step.</summary>
    public Vector3 AnchorVelocity => anchorVelocity;

    /// <summary>Adds an impulse to the anchor, in world units per step.</summary>
    public void AddForce(Vector3 force) => anchorVelocity += force;

    /// <summary>(Re)initialises: property ids, pull, material copies, mesh and bounds.</summary>
    public void ReflashMove()
    {
        cPos = transform.position;
        localHeightId = Shader.PropertyToID("_localHeight");
        anchorId = Shader.PropertyToID("_anchor");
        pointId = Shader.PropertyToID("_point");
        levelId = Shader.PropertyToID("_level");

        var g = Pull();
        transformedPoint = prevTransformedPoint = transform.TransformDirection(g);
        anchor = Normalise(anchor + (g * Time.deltaTime * (1f - dampening)));

        mr = GetComponent<MeshRenderer>();
        DestroyCopies();
        var instances = mr!.materials;
        copies = new Material[instances.Length];
        for (var i = 0; i < instances.Length; i++)
        {
            copies[i] = new Material(instances[i]!) { name = instances[i]!.name };
        }
        mats = copies;

        mf = GetComponent<MeshFilter>();
        m = mf!.sharedMesh;
        verts = m!.vertices;

        // Heights of the vertices turned into world space as directions: already relative to the container's position.
        var first = transform.TransformVector(verts[0]).y;
        minMaxBounds = new Vector2(first, first);
        foreach (var v in verts)
        {
            var h = transform.TransformVector(v).y;
            minMaxBounds.y = MathF.Max(minMaxBounds.y, h);
            minMaxBounds.x = MathF.Min(minMaxBounds.x, h);
        }

        var height = minMaxBounds.x + ((minMaxBounds.y - minMaxBounds.x) * Mathf.Clamp01(level));
        foreach (var material in mats)
        {
            material.SetFloat(localHeightId, height);
        }
        mr.materials = mats;
        initialised = true;
    }

    protected override void Start() => ReflashMove();

    protected override void FixedUpdate()
    {
        if (initialised)
        {
            Step();
        }
    }

    protected override void OnDestroy() => DestroyCopies();

    private void Step()
    {
        mr!.materials = mats!;
        cPos = transform.position;
        var scale = transform.lossyScale;
        var tether = _anchorLength * MathF.Max(scale.x, MathF.Max(scale.y, scale.z));
        var g = Pull();
        var dt = Time.deltaTime;

        transformedPoint = transform.TransformDirection(g);
        var a1 = anchor + (anchorVelocity * (1f - dampening));
        anchor = a1 + (g * dt * (1f - dampening));
        if ((anchor - cPos).magnitude > tether)
        {
            anchor = cPos + (Normalise(anchor - cPos) * tether);
        }
        var delta = anchor - a1 - ((transformedPoint - prevTransformedPoint) * (dt / tether));

        var rotation = transform.rotation;
        if (delta.sqrMagnitude < 1e-10f && prvLevel == level && Quaternion.Dot(rotation, prevQ) > 0.999999f)
        {
            return;
        }
        anchorVelocity += delta;

        var model = transform.localToWorldMatrix;
        var lower = model.MultiplyPoint3x4(verts[0]).y;
        var upper = lower;
        foreach (var v in verts)
        {
            var y = model.MultiplyPoint3x4(v).y;
            lower = MathF.Min(lower, y);
            upper = MathF.Max(upper, y);
        }
        minMaxBounds = new Vector2(lower - cPos.y, upper - cPos.y);
        var fill = Mathf.Clamp01(level);
        finalLevel = minMaxBounds.x + ((minMaxBounds.y - minMaxBounds.x) * fill);

        if (level <= Epsilon10)
        {
            anchor = cPos + (new Vector3(0f, -1f, 0f) * tether);
        }
        var d = Normalise(anchor - cPos);
        finalPoint = cPos - (d * finalLevel);

        var low = minMaxBounds.x - Epsilon10;
        var high = minMaxBounds.y + Epsilon10;
        var localAnchor = transform.InverseTransformPoint(anchor);
        var localPoint = transform.InverseTransformPoint(cPos - (d * finalLevel));
        foreach (var material in mats!)
        {
            material.SetFloat(localHeightId, low + ((high - low) * fill));
            material.SetVector(anchorId, new Vector4(localAnchor.x, localAnchor.y, localAnchor.z, 0f));
            material.SetVector(pointId, new Vector4(localPoint.x, localPoint.y, localPoint.z, 0f));
            material.SetFloat(levelId, level - Epsilon1);
        }
        finalAnchor = anchor;

        if (ExposedLiquidT)
        {
            ExposedLiquidT!.position = cPos - (d * finalLevel);
            ExposedLiquidT.localScale = Vector3.one * texCurveSize!.Evaluate(fill) * scale.magnitude * 0.001f * TextureSize * TextureSizeScalar;
            ExposedLiquidT.up = Normalise(finalPoint - finalAnchor);
        }

        prevTransformedPoint = transformedPoint;
        prvLevel = level;
        prevQ = rotation;
    }

    private Vector3 Pull() => normalizeGravityDirection ? Normalise(GravityDirection) : GravityDirection;

    // Too short to have a direction: none.
    private static Vector3 Normalise(Vector3 v)
    {
        var length = v.magnitude;
        return length > 1e-5f ? v / length : Vector3.zero;
    }

    // Only the copies this component made are its own.
    private void DestroyCopies()
    {
        if (copies is null)
        {
            return;
        }
        foreach (var copy in copies)
        {
            if (copy)
            {
                DestroyImmediate(copy);
            }
        }
        copies = null;
    }
}
