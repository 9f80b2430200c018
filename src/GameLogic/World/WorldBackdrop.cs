using Tovra.Engine;

/// <summary>
/// What lies around the road: the pavement and the land on both sides, the sky as a gradient from its horizon to its
/// top, and a far skyline in one flat colour at the sky's foot. They move with the camera, so they are always ahead;
/// the theme's fog, sun and ambient light go into the render settings while the run shows.
/// </summary>
public sealed class WorldBackdrop
{
    /// <summary>How far ahead of the camera the sky and the skyline stand.</summary>
    public const float SkyDistance = 420f;

    public const float SkylineDistance = 320f;

    private const float LandLength = 260f;
    private readonly SceneObject land;
    private readonly SceneObject sky;
    private readonly SceneObject skyline;

    public WorldBackdrop(Transform parent, WorldTheme theme, float roadHalfWidth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(theme);
        Theme = theme;
        land = new SceneObject("Land");
        land.transform.SetParent(parent, false);
        const float PavementWidth = 2.6f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Strip(land.transform, "Pavement", side * (roadHalfWidth + (PavementWidth * 0.5f)), PavementWidth, -0.005f, theme.Pavement);
            Strip(land.transform, "Ground", side * (roadHalfWidth + PavementWidth + 60f), 120f, -0.01f, theme.Ground);
        }
        sky = new SceneObject("Sky");
        sky.transform.SetParent(parent, false);
        sky.AddComponent<MeshFilter>().sharedMesh = SkyMesh(theme.SkyHorizon, theme.SkyTop);
        sky.AddComponent<MeshRenderer>().sharedMaterial = Flat("Sky", Color.white);
        skyline = new SceneObject("Skyline");
        skyline.transform.SetParent(parent, false);
        var flat = Flat("Skyline", theme.SilhouetteColor);
        if (GameWorld.Template(theme.Silhouette) is { } template)
        {
            var model = EngineObject.Instantiate(template, skyline.transform);
            // The skyline is drawn in one colour, unlit and without fog: a shape against the sky.
            foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.sharedMaterial = flat;
            }
        }
        else
        {
            StandInSkyline(skyline.transform, flat);
        }
    }

    public WorldTheme Theme { get; }

    /// <summary>The theme's sun, fog and ambient light for every camera, until <see cref="Leave"/>.</summary>
    public void Apply(Light sun)
    {
        ArgumentNullException.ThrowIfNull(sun);
        sun.color = Theme.SunColor;
        sun.intensity = Theme.SunIntensity;
        sun.transform.rotation = Quaternion.LookRotation(Theme.SunDirection, Vector3.up);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Theme.FogColor;
        RenderSettings.fogStartDistance = Theme.FogStart;
        RenderSettings.fogEndDistance = Theme.FogEnd;
        RenderSettings.ambientLight = Theme.Ambient;
    }

    /// <summary>Back to the render settings of a scene without a world (the home screen's stage).</summary>
    public static void Leave()
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = RenderSettings.DefaultAmbientLight;
    }

    /// <summary>
    /// Keeps the land under and the sky in front of a camera at <paramref name="eye"/>, looking down the road, or back
    /// along it with <paramref name="lookingBack"/> (the result arrangement).
    /// </summary>
    public void Follow(Vector3 eye, bool lookingBack = false)
    {
        var ahead = lookingBack ? -1f : 1f;
        land.transform.position = new Vector3(0f, 0f, eye.z + (ahead * ((LandLength * 0.5f) - 20f)));
        var facing = Quaternion.Euler(0f, lookingBack ? 180f : 0f, 0f);
        sky.transform.SetPositionAndRotation(new Vector3(eye.x, 0f, eye.z + (ahead * SkyDistance)), facing);
        skyline.transform.SetPositionAndRotation(new Vector3(eye.x * 0.9f, -2f, eye.z + (ahead * SkylineDistance)), facing);
    }

    private static void Strip(Transform parent, string name, float x, float width, float y, Color color)
    {
        var strip = new SceneObject(name);
        strip.transform.SetParent(parent, false);
        strip.transform.localPosition = new Vector3(x, y, 0f);
        strip.AddComponent<MeshFilter>().sharedMesh = FlatQuad(width, LandLength);
        strip.AddComponent<MeshRenderer>().sharedMaterial = Boxes.MaterialOf(color);
    }

    private static Material Flat(string name, Color color) => new(Shader.Find("Unlit/Texture")!) { name = name, color = color };

    /// <summary>A level quad on the ground, its normal up.</summary>
    private static Mesh FlatQuad(float width, float length)
    {
        float x = width * 0.5f, z = length * 0.5f;
        var mesh = new Mesh { name = "Land strip" };
        mesh.vertices = [new(-x, 0f, -z), new(x, 0f, -z), new(x, 0f, z), new(-x, 0f, z)];
        mesh.normals = [Vector3.up, Vector3.up, Vector3.up, Vector3.up];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An upright wall facing the camera, the horizon's colour at its foot turning into the top's above.</summary>
    private static Mesh SkyMesh(Color horizon, Color top)
    {
        const float HalfWidth = 900f;
        float[] heights = [-60f, 0f, 40f, 140f, 420f];
        var blend = new[] { 0f, 0f, 0.35f, 0.8f, 1f };
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var i = 0; i < heights.Length; i++)
        {
            var c = Color.Lerp(horizon, top, blend[i]);
            vertices.Add(new Vector3(-HalfWidth, heights[i], 0f));
            vertices.Add(new Vector3(HalfWidth, heights[i], 0f));
            colors.Add(c);
            colors.Add(c);
            if (i > 0)
            {
                var b = (i - 1) * 2;
                triangles.AddRange([b, b + 3, b + 1, b, b + 2, b + 3]);
            }
        }
        var mesh = new Mesh { name = "Sky", vertices = [.. vertices], colors = [.. colors] };
        mesh.normals = [.. vertices.Select(_ => Vector3.back)];
        mesh.uv = [.. vertices.Select(_ => Vector2.zero)];
        mesh.triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }

    // Where the package has no skyline model: a row of blocks of different heights.
    private static void StandInSkyline(Transform parent, Material flat)
    {
        var random = new RunRandom(17);
        for (var x = -420f; x < 420f; x += 14f + random.Next(18))
        {
            var height = 10f + random.Next(40);
            var block = Boxes.Make(parent, "Block", new Vector3(x, height * 0.5f, 0f), new Vector3(12f + random.Next(14), height, 4f), Color.white);
            block.GetComponent<MeshRenderer>()!.sharedMaterial = flat;
        }
    }
}
