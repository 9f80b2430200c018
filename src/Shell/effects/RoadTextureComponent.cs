using Tovra.Engine;

/// <summary>
/// What the two road components share: they observe the road look notices and put the announced texture and
/// colour on a material of their road piece. <typeparamref name="TSelf"/> gives each its own
/// <see cref="GetRoadTexture"/>, as the game logic sets them apart.
/// </summary>
public abstract class RoadTextureComponent<TSelf> : Script
    where TSelf : RoadTextureComponent<TSelf>
{
    /// <summary>Set by the game logic: the current road texture, applied whenever a road piece is enabled.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "Game code sets it through the road component's own name.")]
    public static Func<Texture?>? GetRoadTexture;

    public MeshRenderer? m_meshRender;

    private Material? m_mat;
    private bool m_isNewMat;
    private bool started;
    private NotificationCenter? observed;

    public void NotifyChangeRoadTexture(Notification notification) => RoadLook.ApplyTexture(m_mat, notification);

    public void NotifyChangeRoadShaderColor(Notification notification) => RoadLook.ApplyColor(m_mat, notification);

    /// <summary>The material this component paints, and whether it made it (and so destroys it).</summary>
    private protected abstract (Material? Material, bool Made) TakeMaterial(MeshRenderer renderer);

    /// <summary>Called at the end of every set-up.</summary>
    private protected virtual void SetUpDone()
    {
    }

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
            observed = RoadLook.Observe(this);
        }
    }

    protected override void OnDestroy()
    {
        // The centre outlives the road: left registered, it would keep this piece and its whole world alive.
        if (observed is not null && observed)
        {
            RoadLook.StopObserving(this, observed);
        }
        observed = null;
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
            (m_mat, m_isNewMat) = TakeMaterial(m_meshRender);
        }
        SetUpDone();
    }
}
