using Tovra.Engine;

/// <summary>
/// The run's answers to what happens, in the world: a taken coin flies to the HUD's coin counter with a spark burst, a
/// struck guard breaks apart into tumbling pieces with a burst, a smashed obstacle bursts, and a strike shows the area
/// it reaches. Everything is made once and taken again, so a run of any length makes no new objects for it.
/// </summary>
public sealed class RunFeel
{
    /// <summary>Seconds a coin takes to reach the counter.</summary>
    public const float CoinFlightSeconds = 0.45f;

    public const float PieceSeconds = 0.9f;

    private const int Flights = 12;
    private const int PiecesPerGuard = 6;
    private const int Pieces = PiecesPerGuard * 3;
    private static readonly Color Gold = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Color GuardPiece = new(0.5f, 0.28f, 0.68f, 1f);

    private readonly Flight[] flights = new Flight[Flights];
    private readonly Piece[] pieces = new Piece[Pieces];
    private readonly ParticleSystem coinSparks;
    private readonly ParticleSystem guardSparks;
    private readonly ParticleSystem smashSparks;
    private readonly SceneObject strikeArea;
    private readonly Material strikeMaterial;
    private int nextFlight;
    private int nextPiece;
    private uint randomState = 0x2545F491u;

    public RunFeel(Transform parent, float laneWidth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var coinMaterial = Boxes.MaterialOf(Gold);
        for (var i = 0; i < Flights; i++)
        {
            var coin = new SceneObject("Flying coin");
            coin.transform.SetParent(parent, false);
            coin.AddComponent<MeshFilter>().sharedMesh = Shapes.Disc();
            coin.AddComponent<MeshRenderer>().sharedMaterial = coinMaterial;
            coin.SetActive(false);
            flights[i] = new Flight { Coin = coin };
        }
        for (var i = 0; i < Pieces; i++)
        {
            var piece = Boxes.Make(parent, "Guard piece", Vector3.zero, new Vector3(0.3f, 0.3f, 0.3f), GuardPiece);
            piece.SetActive(false);
            pieces[i] = new Piece { Box = piece };
        }
        var dot = SoftDot();
        coinSparks = Sparks(parent, "Coin sparks", Gold, dot, 0.12f, 2.5f);
        guardSparks = Sparks(parent, "Guard sparks", new Color(0.85f, 0.6f, 1f, 1f), dot, 0.25f, 4f);
        smashSparks = Sparks(parent, "Smash sparks", new Color(1f, 0.6f, 0.2f, 1f), dot, 0.3f, 5f);
        strikeMaterial = new Material(Shader.Find("Effects/Additive Stroke")!) { name = "Strike area", mainTexture = dot };
        strikeMaterial.SetColor("_TintColor", new Color(0.6f, 0.85f, 1f, 1f));
        strikeArea = new SceneObject("Strike area");
        strikeArea.transform.SetParent(parent, false);
        strikeArea.AddComponent<MeshFilter>().sharedMesh = StrikeAreaMesh(laneWidth);
        strikeArea.AddComponent<MeshRenderer>().sharedMaterial = strikeMaterial;
        strikeArea.SetActive(false);
    }

    /// <summary>The flat shape that shows a strike's reach, under the runner while it strikes.</summary>
    public SceneObject StrikeArea => strikeArea;

    /// <summary>Coins on their way to the counter now.</summary>
    public int CoinsInFlight
    {
        get
        {
            var count = 0;
            foreach (var flight in flights)
            {
                count += flight.Coin.activeSelf ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>A coin taken at <paramref name="at"/> starts its flight, with sparks.</summary>
    public void CoinTaken(Vector3 at)
    {
        ref var flight = ref flights[nextFlight];
        nextFlight = (nextFlight + 1) % Flights;
        flight.From = at;
        flight.Age = 0f;
        flight.Coin.transform.position = at;
        flight.Coin.SetActive(true);
        Burst(coinSparks, at, 8);
    }

    /// <summary>A struck guard at <paramref name="at"/> (its feet) breaks apart.</summary>
    public void GuardDown(Vector3 at)
    {
        for (var i = 0; i < PiecesPerGuard; i++)
        {
            ref var piece = ref pieces[nextPiece];
            nextPiece = (nextPiece + 1) % Pieces;
            piece.Age = 0f;
            piece.Velocity = new Vector3((Random() - 0.5f) * 5f, 3f + (Random() * 3f), 2f + (Random() * 4f));
            piece.Spin = new Vector3(Random() * 720f, Random() * 720f, 0f);
            piece.Box.transform.position = at + new Vector3((Random() - 0.5f) * 0.6f, 0.4f + (i * 0.25f), 0f);
            piece.Box.transform.rotation = Quaternion.identity;
            piece.Box.SetActive(true);
        }
        Burst(guardSparks, at + new Vector3(0f, 1f, 0f), 24);
    }

    /// <summary>An obstacle smashed by a fever run at <paramref name="at"/>.</summary>
    public void Smashed(Vector3 at) => Burst(smashSparks, at, 20);

    /// <summary>Moves everything in flight on by <paramref name="seconds"/>; coins fly to <paramref name="counter"/>, a point in the world.</summary>
    public void Step(float seconds, Vector3 counter, RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        for (var i = 0; i < Flights; i++)
        {
            ref var flight = ref flights[i];
            if (!flight.Coin.activeSelf)
            {
                continue;
            }
            flight.Age += seconds;
            var t = Math.Min(1f, flight.Age / CoinFlightSeconds);
            // Eased in, with a small hop up first.
            var eased = t * t * (3f - (2f * t));
            var position = Vector3.Lerp(flight.From, counter, eased) + new Vector3(0f, MathF.Sin(t * MathF.PI) * 0.8f, 0f);
            flight.Coin.transform.position = position;
            var size = Mathf.Lerp(0.6f, 0.12f, eased);
            flight.Coin.transform.localScale = new Vector3(size, size, size * 0.15f);
            flight.Coin.transform.rotation = Quaternion.Euler(0f, flight.Age * 900f, 0f);
            if (t >= 1f)
            {
                flight.Coin.SetActive(false);
            }
        }
        for (var i = 0; i < Pieces; i++)
        {
            ref var piece = ref pieces[i];
            if (!piece.Box.activeSelf)
            {
                continue;
            }
            piece.Age += seconds;
            piece.Velocity += new Vector3(0f, -18f * seconds, 0f);
            var p = piece.Box.transform.position + (piece.Velocity * seconds);
            if (p.y < 0.15f)
            {
                p.y = 0.15f;
                piece.Velocity = new Vector3(piece.Velocity.x * 0.6f, -piece.Velocity.y * 0.35f, piece.Velocity.z * 0.6f);
            }
            piece.Box.transform.position = p;
            piece.Box.transform.rotation = Quaternion.Euler(piece.Spin * piece.Age);
            var shrink = Math.Max(0.01f, 0.3f * (1f - (piece.Age / PieceSeconds)));
            piece.Box.transform.localScale = new Vector3(shrink, shrink, shrink);
            if (piece.Age >= PieceSeconds)
            {
                piece.Box.SetActive(false);
            }
        }
        var striking = run.IsStriking && !run.IsOver;
        if (strikeArea.activeSelf != striking)
        {
            strikeArea.SetActive(striking);
        }
        if (striking)
        {
            strikeArea.transform.position = new Vector3(run.X, 0.05f, run.Distance);
        }
    }

    /// <summary>Everything in flight is put away (the result shows).</summary>
    public void Clear()
    {
        foreach (var flight in flights)
        {
            flight.Coin.SetActive(false);
        }
        foreach (var piece in pieces)
        {
            piece.Box.SetActive(false);
        }
        strikeArea.SetActive(false);
        coinSparks.Clear();
        guardSparks.Clear();
        smashSparks.Clear();
    }

    /// <summary>
    /// The strike's area as the run tests it, flat on the road around the runner: as wide as the swept width and from
    /// the grace behind to the reach and its grace ahead, brightest at its front edge where the blade passes.
    /// </summary>
    public static Mesh StrikeAreaMesh(float laneWidth)
    {
        var half = RunSimulation.StrikeHalfWidthInLanes * laneWidth;
        var back = -RunSimulation.StrikeEdgeGrace;
        var front = RunSimulation.StrikeReach + RunSimulation.StrikeEdgeGrace;
        const int Rows = 6;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var r = 0; r <= Rows; r++)
        {
            var t = r / (float)Rows;
            var z = Mathf.Lerp(back, front, t);
            var glow = new Color(1f, 1f, 1f, t * t);
            vertices.Add(new Vector3(-half, 0f, z));
            vertices.Add(new Vector3(half, 0f, z));
            colors.Add(glow);
            colors.Add(glow);
            if (r > 0)
            {
                var b = (r - 1) * 2;
                triangles.AddRange([b, b + 2, b + 3, b, b + 3, b + 1]);
            }
        }
        var mesh = new Mesh { name = "Strike area", vertices = [.. vertices], colors = [.. colors] };
        mesh.normals = [.. vertices.Select(_ => Vector3.up)];
        mesh.uv = [.. vertices.Select(v => new Vector2(0.5f + (v.x / half * 0.35f), 0.5f))];
        mesh.triangles = [.. triangles];
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Burst(ParticleSystem system, Vector3 at, int count)
    {
        system.transform.position = at;
        system.Emit(count);
    }

    private static ParticleSystem Sparks(Transform parent, string name, Color color, Texture2D dot, float size, float speed)
    {
        var emitter = new SceneObject(name);
        emitter.transform.SetParent(parent, false);
        var system = emitter.AddComponent<ParticleSystem>();
        system.main.playOnAwake = false;
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.main.startLifetime = new MinMaxCurve(0.3f, 0.6f);
        system.main.startSpeed = new MinMaxCurve(speed * 0.5f, speed);
        system.main.startSize = new MinMaxCurve(size * 0.6f, size);
        system.main.startColor = color;
        system.main.gravityModifier = 0.6f;
        system.main.maxParticles = 96;
        system.emission.enabled = false;
        system.renderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")!) { name = name, mainTexture = dot };
        return system;
    }

    /// <summary>A white dot fading to nothing at its edge.</summary>
    public static Texture2D SoftDot()
    {
        const int Size = 32;
        var texture = new Texture2D(Size, Size) { name = "Soft dot", wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[Size * Size];
        const float R = Size * 0.5f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - R) * (x + 0.5f - R)) + ((y + 0.5f - R) * (y + 0.5f - R))) / R;
                var a = Mathf.Clamp01(1f - d);
                pixels[(y * Size) + x] = new Color32(255, 255, 255, (byte)(a * a * 255f));
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private float Random()
    {
        randomState ^= randomState << 13;
        randomState ^= randomState >> 17;
        randomState ^= randomState << 5;
        return (randomState & 0xFFFFFF) / (float)0x1000000;
    }

    private struct Flight
    {
        public SceneObject Coin;
        public Vector3 From;
        public float Age;
    }

    private struct Piece
    {
        public SceneObject Box;
        public Vector3 Velocity;
        public Vector3 Spin;
        public float Age;
    }
}
