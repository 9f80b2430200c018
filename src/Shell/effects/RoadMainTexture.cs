using Tovra.Engine;

/// <summary>
/// Swaps the main texture and colour of a road piece's shared material when the game logic announces a new road
/// look, so every piece that shares the material changes with it. It owns nothing.
/// </summary>
public sealed class RoadMainTexture : Script
{
    /// <summary>Set by the game logic: the current road texture, applied whenever a road piece is enabled.</summary>
    public static Func<Texture?>? GetRoadTexture;

    public MeshRenderer? m_meshRender;

    private Material? m_mat;
    private bool m_isNewMat;
    private bool started;

    /// <summary>The road component on <paramref name="gobj"/>, else the first one below it, else a new one on it.</summary>
    public static RoadMainTexture? Get(SceneObject? gobj)
    {
        if (gobj is null || !gobj)
        {
            return null;
        }
        var found = gobj.GetComponent<RoadMainTexture>() ?? gobj.GetComponentInChildren<RoadMainTexture>(includeInactive: true);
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
            m_mat = m_meshRender.sharedMaterial;
        }
    }
}
