using Tovra.Engine;

/// <summary>
/// The look of the world a run goes through, as the package's theme document gives it (<c>Assets/World/NAME.json</c>):
/// sky, fog, sun and ambient light, the ground beside the road, the distant silhouettes and the rows of scenery models
/// streamed along both sides of the road. A new world is a new document and its models: a package update.
/// </summary>
public sealed record WorldTheme
{
    public string Name { get; init; } = "town";

    public Color SkyTop { get; init; } = new(0.33f, 0.58f, 0.9f, 1f);

    public Color SkyHorizon { get; init; } = new(0.8f, 0.9f, 0.97f, 1f);

    public Color FogColor { get; init; } = new(0.8f, 0.88f, 0.94f, 1f);

    /// <summary>Metres from the eye where the fog begins and where it hides everything.</summary>
    public float FogStart { get; init; } = 45f;

    public float FogEnd { get; init; } = 160f;

    /// <summary>The direction the sunlight travels in.</summary>
    public Vector3 SunDirection { get; init; } = new(0.35f, -0.8f, 0.45f);

    public Color SunColor { get; init; } = new(1f, 0.96f, 0.88f, 1f);

    public float SunIntensity { get; init; } = 0.9f;

    public Color Ambient { get; init; } = new(0.42f, 0.44f, 0.5f, 1f);

    /// <summary>The strip beside the kerbs (pavement) and the land beyond it.</summary>
    public Color Pavement { get; init; } = new(0.72f, 0.7f, 0.66f, 1f);

    public Color Ground { get; init; } = new(0.47f, 0.66f, 0.35f, 1f);

    /// <summary>The far skyline: a model drawn flat in one colour at the foot of the sky.</summary>
    public string Silhouette { get; init; } = "skyline";

    public Color SilhouetteColor { get; init; } = new(0.62f, 0.72f, 0.82f, 1f);

    /// <summary>The tint of the road's texture outside a fever.</summary>
    public Color Road { get; init; } = Color.white;

    public IReadOnlyList<SceneryRow> Rows { get; init; } = [];

    /// <summary>Every model the theme names, once each.</summary>
    public IEnumerable<string> ModelNames => Rows.SelectMany(row => row.Models.Select(model => model.Name)).Append(Silhouette).Distinct(StringComparer.Ordinal);

    /// <summary>The world played where the package has no theme it can read: a town of stand-in boxes.</summary>
    public static WorldTheme Default { get; } = new()
    {
        Rows =
        [
            new SceneryRow(5.2f, 7f, 12f, false, [new SceneryModel("lamp", 1, new Vector3(0.3f, 4f, 0.3f))]),
            new SceneryRow(8f, 5f, 9f, false, [new SceneryModel("tree_round", 1, new Vector3(2f, 4f, 2f))]),
            new SceneryRow(13f, 9f, 13f, true, [new SceneryModel("house_a", 1, new Vector3(7f, 8f, 7f)), new SceneryModel("house_b", 1, new Vector3(7f, 11f, 7f))]),
        ],
    };
}
