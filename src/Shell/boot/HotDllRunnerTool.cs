using Tovra.Engine;

/// <summary>
/// Scene content of the resource package cannot name game-logic types, which exist only after the
/// hand-over; this component reaches them by name when it is created.
/// </summary>
public sealed class HotDllRunnerTool : Script
{
    public RunMethod method;
    public ReflectionRunner m_ReflectionRunner = new();
    public DelegateRunner m_DelegateRunner = new();
    public AddComponentRunner m_AddComponentRunner = new();

    /// <summary>The runner chosen when the component was created.</summary>
    public IRunner? runner;

    protected override void Awake()
    {
        runner = method switch
        {
            RunMethod.Reflection => m_ReflectionRunner,
            RunMethod.Delegate => m_DelegateRunner,
            RunMethod.AddComponent => m_AddComponentRunner,
            _ => throw new ArgumentOutOfRangeException(nameof(method), method, "Unknown run method"),
        };
        runner.Run();
    }
}
