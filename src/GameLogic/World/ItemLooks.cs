using Tovra.Engine;

/// <summary>
/// The look of each item on the road: the World bundle's model of its kind (a wall, a hurdle and a bar on posts, a
/// guard, a coin, a cart, a train), or a stand-in of boxes of the same shape where the bundle lacks it; each stands on
/// the road (its bottom a little above it, so the two never fight for depth) over a soft shadow.
/// </summary>
public static class ItemLooks
{
    /// <summary>How many looks there are: one per kind, and the rolling train apart from the standing cart.</summary>
    public const int Count = RollingTrain + 1;

    /// <summary>The look of a train that rolls towards the runner.</summary>
    public const int RollingTrain = (int)RunnerItemKind.JumpBoost + 1;

    /// <summary>Height of an obstacle's bottom above the road.</summary>
    public const float Lift = 0.01f;

    private static readonly Color WallColor = new(0.62f, 0.36f, 0.28f, 1f);
    private static readonly Color PostColor = new(0.3f, 0.32f, 0.36f, 1f);
    private static readonly Color StripeColor = new(0.96f, 0.78f, 0.18f, 1f);
    private static readonly Color BannerColor = new(0.86f, 0.24f, 0.28f, 1f);
    private static readonly Color GuardColor = new(0.42f, 0.22f, 0.6f, 1f);
    private static readonly Color CoinColor = new(1f, 0.8f, 0.15f, 1f);
    private static readonly Color CartColor = new(0.25f, 0.55f, 0.45f, 1f);
    private static readonly Color TrainColor = new(0.2f, 0.4f, 0.75f, 1f);
    private static readonly Color GlassColor = new(0.75f, 0.88f, 0.95f, 1f);

    /// <summary>The look of an item: by kind, a train apart when it rolls.</summary>
    public static int Of(RoadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return item.Kind == RunnerItemKind.Train && item.Speed > 0f ? RollingTrain : (int)item.Kind;
    }

    /// <summary>The World bundle's model name of a look.</summary>
    public static string ModelName(int look) => look switch
    {
        0 => "wall",
        1 => "hurdle",
        2 => "bar",
        3 => "guard",
        4 => "coin",
        5 => "cart",
        6 => "magnet",
        7 => "multiplier",
        8 => "shield",
        9 => "jumpBoost",
        _ => "train",
    };

    /// <summary>A new object of the look, its origin on the road under the item's middle; the model is its child "Model".</summary>
    public static SceneObject Make(Transform parent, RoadItem item, float laneWidth)
    {
        ArgumentNullException.ThrowIfNull(item);
        var look = Of(item);
        var root = new SceneObject(item.Kind.ToString());
        root.transform.SetParent(parent, worldPositionStays: false);
        SceneObject model;
        if (GameWorld.Template(ModelName(look)) is { } template)
        {
            model = EngineObject.Instantiate(template, root.transform);
            // Models face +z; on the road they face the runner.
            model.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        }
        else if (item.Kind.IsPowerUp())
        {
            model = PowerUpLooks.Make(root.transform, item.Kind.PowerUp(), Vector3.zero);
        }
        else
        {
            model = StandIn(root.transform, item, laneWidth);
        }
        model.name = "Model";
        var (bottom, top) = item.Height;
        model.transform.localPosition = new Vector3(0f, item.Kind == RunnerItemKind.Coins || item.Kind.IsPowerUp() ? (bottom + top) * 0.5f : Lift, 0f);
        var bounds = item.BoundsFor(laneWidth);
        BlobShadows.Make(root.transform, bounds.size.x * 1.25f, Math.Max(bounds.size.z * 1.2f, 0.8f));
        return root;
    }

    private static SceneObject StandIn(Transform parent, RoadItem item, float laneWidth)
    {
        var model = new SceneObject("Model");
        model.transform.SetParent(parent, worldPositionStays: false);
        var t = model.transform;
        var (bottom, top) = item.Height;
        var width = laneWidth * 0.8f;
        switch (item.Kind)
        {
            case RunnerItemKind.Block:
                Boxes.Make(t, "Wall", new Vector3(0f, top * 0.5f, 0f), new Vector3(width, top, 1f), WallColor);
                Boxes.Make(t, "Cap", new Vector3(0f, top - 0.1f, 0f), new Vector3(width + 0.1f, 0.2f, 1.1f), PostColor);
                break;
            case RunnerItemKind.Low:
                Posts(t, width, top);
                Boxes.Make(t, "Bar", new Vector3(0f, top - 0.18f, 0f), new Vector3(width, 0.3f, 0.12f), StripeColor);
                break;
            case RunnerItemKind.High:
                Posts(t, width, top);
                Boxes.Make(t, "Banner", new Vector3(0f, (bottom + top) * 0.5f + 0.05f, 0f), new Vector3(width, top - bottom - 0.2f, 0.12f), BannerColor);
                break;
            case RunnerItemKind.Enemy:
                Boxes.Make(t, "Body", new Vector3(0f, 0.75f, 0f), new Vector3(0.8f, 1.1f, 0.5f), GuardColor);
                Boxes.Make(t, "Head", new Vector3(0f, 1.55f, 0f), new Vector3(0.45f, 0.45f, 0.45f), new Color(0.95f, 0.78f, 0.62f, 1f));
                Boxes.Make(t, "Eyes", new Vector3(0f, 1.6f, -0.23f), new Vector3(0.3f, 0.08f, 0.02f), Color.black);
                break;
            case RunnerItemKind.Coins:
                var coin = new SceneObject("Disc");
                coin.transform.SetParent(t, worldPositionStays: false);
                coin.transform.localScale = new Vector3(0.62f, 0.62f, 0.1f);
                coin.AddComponent<MeshFilter>().sharedMesh = Shapes.Disc();
                coin.AddComponent<MeshRenderer>().sharedMaterial = Boxes.MaterialOf(CoinColor);
                break;
            case RunnerItemKind.Train:
                var body = item.Speed > 0f ? TrainColor : CartColor;
                Boxes.Make(t, "Body", new Vector3(0f, 0.35f + ((top - 0.35f) * 0.5f), 0f), new Vector3(width, top - 0.35f, RoadItem.TrainLength), body);
                Boxes.Make(t, "Windows", new Vector3(0f, top - 0.8f, 0f), new Vector3(width + 0.02f, 0.6f, RoadItem.TrainLength - 0.6f), GlassColor);
                foreach (var z in (ReadOnlySpan<float>)[-2.6f, 2.6f])
                {
                    Boxes.Make(t, "Wheels", new Vector3(0f, 0.2f, z), new Vector3(width - 0.2f, 0.4f, 0.8f), PostColor);
                }
                break;
            default:
                // A power-up: a token at coin height in a colour of its own.
                var token = new SceneObject("Token");
                token.transform.SetParent(t, worldPositionStays: false);
                token.transform.localPosition = new Vector3(0f, (bottom + top) * 0.5f, 0f);
                token.transform.localScale = new Vector3(0.7f, 0.7f, 0.2f);
                token.AddComponent<MeshFilter>().sharedMesh = Shapes.Disc();
                token.AddComponent<MeshRenderer>().sharedMaterial = Boxes.MaterialOf(PowerUpColor(item.Kind));
                break;
        }
        return model;
    }

    private static Color PowerUpColor(RunnerItemKind kind) => kind switch
    {
        RunnerItemKind.Magnet => new Color(0.9f, 0.2f, 0.25f, 1f),
        RunnerItemKind.Multiplier => new Color(0.65f, 0.35f, 0.95f, 1f),
        RunnerItemKind.Shield => new Color(0.25f, 0.6f, 1f, 1f),
        _ => new Color(0.3f, 0.85f, 0.35f, 1f),
    };

    private static void Posts(Transform t, float width, float height)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Boxes.Make(t, "Post", new Vector3(side * ((width * 0.5f) - 0.06f), height * 0.5f, 0f), new Vector3(0.12f, height, 0.12f), PostColor);
        }
    }
}
