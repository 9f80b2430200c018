using Tovra.Engine;

/// <summary>
/// Shows one object of a weighted set, chosen anew each time the component is enabled: each candidate with the
/// probability of its weight over the total. The table is built once, when the component is created.
/// </summary>
public class RandomSuijiGameObject : Script
{
    [Serialized] private List<RandomObj> randomPool = [];
    private readonly List<KeyValuePair<SceneObject, int>> probabilityPool = [];
    private readonly HashSet<SceneObject> pooled = [];
    private int totalProbability;

    /// <summary>The sum of the weights of the distinct candidates.</summary>
    public int TotalProbability => totalProbability;

    /// <summary>The candidate shown now, or none.</summary>
    public SceneObject? Chosen { get; private set; }

    /// <summary>Sets the candidates before the component is created (later changes are not seen).</summary>
    public void SetPool(List<RandomObj> pool) => randomPool = pool;

    /// <summary>Shows the candidate that the draw <paramref name="a"/> in [0, total) falls on and hides the others.</summary>
    public void Show(int a)
    {
        Chosen = null;
        foreach (var (candidate, weight) in probabilityPool)
        {
            candidate.SetActive(false);
            if (Chosen is not null)
            {
                continue;
            }
            a -= weight;
            if (a < 0)
            {
                candidate.SetActive(true);
                Chosen = candidate;
            }
        }
    }

    protected override void Awake()
    {
        probabilityPool.Clear();
        pooled.Clear();
        totalProbability = 0;
        foreach (var item in randomPool)
        {
            // A candidate listed twice keeps its first weight.
            if (item?.Target is { } target && target && pooled.Add(target))
            {
                probabilityPool.Add(new KeyValuePair<SceneObject, int>(target, item.Probability));
                totalProbability += item.Probability;
            }
        }
    }

    protected override void OnEnable() => Show(totalProbability > 0 ? RandomEx.ForLoopNext(0, totalProbability) : 0);

    /// <summary>One candidate and its weight.</summary>
    [Serializable]
    public class RandomObj
    {
        public SceneObject? Target;
        public int Probability;
    }
}
