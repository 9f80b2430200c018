using Tovra.Engine;

namespace Tovra.Scenes.Character;

/// <summary>Turns the runners and, every few seconds, swaps one slot of their outfits to its other model.</summary>
public sealed class CharacterShowcase : Script
{
    public float degreesPerSecond = 35f;

    public float swapSeconds = 2.5f;

    private readonly List<DressedRunner> runners = [];
    private float untilSwap;
    private int nextSlot;

    public IReadOnlyList<DressedRunner> Runners => runners;

    public int Swaps { get; private set; }

    public void Add(DressedRunner runner) => runners.Add(runner);

    protected override void Start() => untilSwap = swapSeconds;

    protected override void Update()
    {
        foreach (var runner in runners)
        {
            runner.Root.transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
        }
        untilSwap -= Time.deltaTime;
        if (untilSwap > 0f)
        {
            return;
        }
        untilSwap += swapSeconds;
        foreach (var runner in runners)
        {
            var current = runner.Outfit[nextSlot % runner.Outfit.Count];
            var other = current.EndsWith("_A", StringComparison.Ordinal) ? current[..^1] + "B" : current[..^1] + "A";
            // A merged character draws in one call: models with several materials stay off it.
            if (runner.Merge && other == "Weapon_B")
            {
                continue;
            }
            runner.Wear(other);
        }
        nextSlot++;
        Swaps++;
    }
}
