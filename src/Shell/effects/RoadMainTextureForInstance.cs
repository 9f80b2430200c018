using Tovra.Engine;

/// <summary>
/// As <see cref="RoadMainTexture"/>, on the road piece's own material instance: only this piece changes, and the
/// instance is destroyed with the component.
/// </summary>
public sealed class RoadMainTextureForInstance : Script
{
    /// <summary>Set by the game logic: the current road texture, applied whenever a road piece is enabled.</summary>
    public static Func<Texture?>? GetRoadTexture;

    public MeshRenderer? m_meshRender;

    private Material? m_mat;
    private bool m_isNewMat;
    private bool started;

    /// <summary>The <see cref="RoadMainTexture"/> on <paramref name="gobj"/> itself, added when there is none (children are not searched).</summary>
    public static RoadMainTexture? Get(SceneObject? gobj)
    {
        if (gobj is null || !gobj)
        {
            return null;
        }
        var found = gobj.GetComponent<RoadMainTexture>();
        return found is not null && found ? found : gobj.AddComponent<RoadMainTexture>();
    }

    public void NotifyChangeRoadTexture(Notification notification) => RoadLook.ApplyTexture(m_mat, notification);

    public void NotifyChangeRoadShaderColor(Notification notification) => RoadLook.ApplyColor(m_mat, notification);

    protected override void OnEnable()
    {
        SetUp();
        if (GetRoadTexture is { } current)
        {
            RoadLook.ApplyTexture(m_mat, current());
        }
    }

    protected override void Start()
    {
        SetUp();
        if (!started)
        {
            started = true;
            RoadLook.Observe(this);
        }
    }

    protected override void OnDestroy()
    {
        if (m_isNewMat && m_mat is not null)
        {
            Destroy(m_mat);
        }
        m_isNewMat = false;
    }

    private void SetUp()
    {
        if (m_meshRender is null || !m_meshRender)
        {
            m_meshRender = RoadLook.FindRenderer(sceneObject);
        }
        if (m_mat is null && m_meshRender is not null)
        {
            m_mat = m_meshRender.material;
            m_isNewMat = m_mat is not null;
        }
        Log.Info("gameObject.name===" + sceneObject.name);
    }
}
