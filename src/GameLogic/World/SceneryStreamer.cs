using Tovra.Engine;

/// <summary>
/// Scenery along both sides of the road, streamed with the run: each row of the theme places its models one after
/// another ahead of the camera at spacings drawn from the run's seed. A row on a side owns a ring of models, drawn by
/// weight once, as many as can stand between just behind the runner and the far end of the view; the one passed
/// longest ago is placed again at the front, so a run of any length makes no new objects for its scenery.
/// </summary>
public sealed class SceneryStreamer
{
    /// <summary>Metres ahead of the runner the scenery is laid out to (the fog hides its far end).</summary>
    public const float Ahead = 190f;

    /// <summary>Metres behind the runner a model stays before it is taken for further on.</summary>
    public const float Behind = 14f;

    private readonly Transform parent;
    private readonly WorldTheme theme;
    private readonly Strip[] strips;

    public SceneryStreamer(Transform parent, WorldTheme theme, int seed)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(theme);
        this.parent = parent;
        this.theme = theme;
        strips = new Strip[theme.Rows.Count * 2];
        for (var i = 0; i < strips.Length; i++)
        {
            var row = theme.Rows[i / 2];
            var random = new RunRandom(seed ^ ((i + 1) * 7919));
            var ring = new (SceneObject, SceneryModel)[(int)MathF.Ceiling((Ahead + Behind) / row.MinSpacing) + 2];
            for (var r = 0; r < ring.Length; r++)
            {
                var model = Draw(row, random);
                var made = Make(model);
                made.SetActive(false);
                ring[r] = (made, model);
            }
            // The two sides start apart, so a row is not a mirror of itself.
            strips[i] = new Strip(row, i % 2 == 0 ? -1f : 1f, random, -Behind + (random.Next(1000) / 1000f * row.MaxSpacing), ring);
        }
    }

    /// <summary>Models on show now.</summary>
    public int Shown
    {
        get
        {
            var count = 0;
            foreach (var strip in strips)
            {
                count += strip.Placed.Count;
            }
            return count;
        }
    }

    /// <summary>Every model on show, with its row's side (−1 left, +1 right) and the metre it stands at.</summary>
    public IEnumerable<(SceneObject Model, float Side, float Z)> Placed =>
        strips.SelectMany(strip => strip.Placed.Select(placed => (placed.Model, strip.Side, placed.Z)));

    /// <summary>Lays out the scenery around <paramref name="distance"/> metres.</summary>
    public void Show(float distance)
    {
        foreach (var strip in strips)
        {
            while (strip.Placed.Count > 0 && strip.Placed.Peek().Z < distance - Behind)
            {
                strip.Placed.Dequeue().Model.SetActive(false);
            }
            while (strip.NextZ < distance + Ahead)
            {
                Place(strip);
            }
        }
    }

    private void Place(Strip strip)
    {
        var row = strip.Row;
        // The ring holds enough models for the whole view at the closest spacing: the next one has long been passed.
        var (instance, model) = strip.Ring[strip.Next];
        strip.Next = (strip.Next + 1) % strip.Ring.Length;
        if (strip.Placed.Count == strip.Ring.Length)
        {
            strip.Placed.Dequeue();
        }
        var z = strip.NextZ;
        var depth = row.FaceRoad ? model.Size.x : model.Size.z;
        // Faced towards the road (a house's door, a sign's face), otherwise a little turn of its own.
        var turn = row.FaceRoad ? (strip.Side < 0f ? 90f : -90f) : strip.Random.Next(360);
        var sideways = (strip.Random.Next(1000) / 1000f - 0.5f) * 0.6f;
        instance.transform.localPosition = new Vector3(strip.Side * (row.Offset + sideways + (row.FaceRoad ? model.Size.z * 0.5f : 0f)), 0f, z + (depth * 0.5f));
        instance.transform.localRotation = Quaternion.Euler(0f, turn, 0f);
        instance.SetActive(true);
        strip.Placed.Enqueue(new Standing(instance, z + (depth * 0.5f)));
        var gap = row.MinSpacing + (strip.Random.Next(1000) / 1000f * (row.MaxSpacing - row.MinSpacing));
        strip.NextZ = z + Math.Max(depth, gap);
    }

    private static SceneryModel Draw(SceneryRow row, RunRandom random)
    {
        // Indexed: a foreach over the read-only list would box its enumerator for every model placed.
        var total = 0;
        for (var i = 0; i < row.Models.Count; i++)
        {
            total += row.Models[i].Weight;
        }
        var pick = random.Next(total);
        for (var i = 0; i < row.Models.Count; i++)
        {
            pick -= row.Models[i].Weight;
            if (pick < 0)
            {
                return row.Models[i];
            }
        }
        return row.Models[^1];
    }

    private SceneObject Make(SceneryModel model)
    {
        SceneObject made;
        if (GameWorld.Template(model.Name) is { } template)
        {
            made = EngineObject.Instantiate(template, parent);
        }
        else
        {
            made = StandIn(model);
            made.transform.SetParent(parent, worldPositionStays: false);
        }
        made.name = model.Name;
        return made;
    }

    // A box of the model's size standing on the ground, in a colour of its name.
    private SceneObject StandIn(SceneryModel model)
    {
        var holder = new SceneObject(model.Name);
        var hash = 0;
        foreach (var c in model.Name)
        {
            hash = (hash * 31) + c;
        }
        var tone = 0.45f + ((hash & 0xFF) / 255f * 0.4f);
        var color = Color.Lerp(theme.Pavement, new Color(tone, tone * 0.9f, tone * 0.8f, 1f), 0.7f);
        Boxes.Make(holder.transform, "Box", new Vector3(0f, model.Size.y * 0.5f, 0f), model.Size, color);
        return holder;
    }

    private sealed class Strip(SceneryRow row, float side, RunRandom random, float firstZ, (SceneObject Model, SceneryModel Kind)[] ring)
    {
        public (SceneObject Model, SceneryModel Kind)[] Ring { get; } = ring;

        /// <summary>The ring's model placed next.</summary>
        public int Next { get; set; }

        public SceneryRow Row { get; } = row;

        public float Side { get; } = side;

        public RunRandom Random { get; } = random;

        public float NextZ { get; set; } = firstZ;

        public Queue<Standing> Placed { get; } = new(ring.Length);
    }

    private readonly record struct Standing(SceneObject Model, float Z);
}
