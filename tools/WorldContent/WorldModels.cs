/*
 * Builds each model from fixed sizes and colours by chaining solids onto a new MeshKit and ending
 * with Build. The table All pairs a file name with its builder, and a mesh is made only when
 * WorldContentWriter calls that builder; the writer then replaces the name given to Build with the
 * table's name. Nothing varies between runs: even the skyline's random numbers start from a fixed
 * seed, so the bytes can be compared with the checked-in files. GuardBones is shared with the
 * writer, which makes the skeleton and the clip from it in the same order.
 */
using Tovra.Engine;

namespace Tovra.WorldContent;

/// <summary>
/// The world's models, each one mesh of coloured solids: origin on the ground under its middle, front towards +z, in
/// metres. Scenery of the town and of the harbour, the far skylines, and the items of the road (wall, hurdle and bar on
/// posts, guard, coin, cart, train) at the sizes the run tests them with.
/// </summary>
internal static class WorldModels
{
    /// <summary>
    /// Each colour of this palette is used by more than one model, so changing one alters several
    /// files, which must then be written again.
    /// </summary>
    private static readonly Color Post = Rgb(0x4a4e57);
    private static readonly Color Dark = Rgb(0x2e3038);
    private static readonly Color Glass = Rgb(0xbfdcec);
    private static readonly Color White = Rgb(0xf1efe8);
    private static readonly Color Wood = Rgb(0x8a5a36);
    private static readonly Color Leaf = Rgb(0x4f9a3e);
    private static readonly Color LeafDark = Rgb(0x34773a);
    private static readonly Color Trunk = Rgb(0x6b4a2f);
    private static readonly Color Lamp = Rgb(0xffe9a8);
    private static readonly Color Gold = Rgb(0xffc82e);
    private static readonly Color Steel = Rgb(0x7d8794);

    /// <summary>Every model by file name, in the order they are written.</summary>
    public static IReadOnlyList<(string Name, Func<Mesh> Build)> All { get; } =
    [
        ("lamp", LampPost), ("fence", Fence), ("sign", Sign), ("bench", Bench),
        ("tree_round", TreeRound), ("tree_cone", TreeCone), ("bush", Bush),
        ("house_a", () => House(7f, 6f, 5f, Rgb(0xe8c9a0), Rgb(0xb5473a))), ("house_b", () => House(6f, 6f, 8f, Rgb(0xa9c4d8), Rgb(0x5b4a6e))),
        ("shop", Shop), ("tower", Tower), ("skyline", () => Skyline(1, 22f, 55f)),
        ("bollard", Bollard), ("crate", Crate), ("barrel", Barrel),
        ("container", () => Container(1, Rgb(0xc0483a))), ("container_stack", () => Container(2, Rgb(0x3a7dc0))),
        ("warehouse", Warehouse), ("boat", Boat), ("crane", Crane), ("cranes", Cranes),
        ("wall", Wall), ("hurdle", Hurdle), ("bar", Bar), ("guard", Guard), ("coin", Coin),
        ("cart", () => Wagon(false)), ("train", () => Wagon(true)),
        ("magnet", Magnet), ("multiplier", Multiplier), ("shield", Shield), ("jumpBoost", JumpBoost),
    ];

    /// <summary>
    /// Splits 0xRRGGBB into bytes and scales each to 0..1, with alpha 1: 0xffc82e gives 255, 200
    /// and 46, so 1, 0.784 and 0.180. Bits above the lowest 24 are ignored.
    /// </summary>
    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// The arm runs along z from -0.05, inside the post, to 0.95. The lamp box's top at 4.2
    /// overlaps the arm's underside at 4.19, so no gap shows.
    /// </summary>
    private static Mesh LampPost() => new MeshKit()
        .Cylinder(Vector3.zero, 0.12f, 4.2f, Post)
        .Box(new Vector3(0f, 4.25f, 0.45f), new Vector3(0.12f, 0.12f, 1f), Post)
        .Box(new Vector3(0f, 4.1f, 0.9f), new Vector3(0.35f, 0.2f, 0.35f), Lamp)
        .Build("lamp");

    private static Mesh Fence()
    {
        var kit = new MeshKit();
        // Nine pickets, from -1.4 to 1.4. The bound is 1.41 because adding 0.35 repeatedly gathers
        // rounding error, and a bound of exactly 1.4 could drop the last picket.
        for (var x = -1.4f; x <= 1.41f; x += 0.35f)
        {
            kit.Box(new Vector3(x, 0.5f, 0f), new Vector3(0.12f, 1f, 0.08f), White);
        }
        return kit.Box(new Vector3(0f, 0.75f, 0f), new Vector3(3f, 0.1f, 0.1f), White).Box(new Vector3(0f, 0.3f, 0f), new Vector3(3f, 0.1f, 0.1f), White).Build("fence");
    }

    /// <summary>
    /// The posts end at 1.8 m, inside the panel that starts at 1.65 m, and the white stripe stands
    /// just proud of the panel's +z face.
    /// </summary>
    private static Mesh Sign() => new MeshKit()
        .Cylinder(new Vector3(-0.5f, 0f, 0f), 0.06f, 1.8f, Post).Cylinder(new Vector3(0.5f, 0f, 0f), 0.06f, 1.8f, Post)
        .Box(new Vector3(0f, 2.1f, 0f), new Vector3(1.4f, 0.9f, 0.08f), Rgb(0x2f7d4f))
        .Box(new Vector3(0f, 2.1f, 0.05f), new Vector3(1.1f, 0.12f, 0.02f), White)
        .Build("sign");

    private static Mesh Bench() => new MeshKit()
        .Box(new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.08f, 0.5f), Wood)
        .Box(new Vector3(0f, 0.75f, 0.22f), new Vector3(1.6f, 0.4f, 0.06f), Wood)
        .Box(new Vector3(-0.7f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), Post).Box(new Vector3(0.7f, 0.22f, 0f), new Vector3(0.08f, 0.45f, 0.45f), Post)
        .Build("bench");

    /// <summary>
    /// The trunk's top at 2.2 m lies inside the lower ball, whose underside is at 1.8 m, so the
    /// crown never seems to float.
    /// </summary>
    private static Mesh TreeRound() => new MeshKit()
        .Cylinder(Vector3.zero, 0.18f, 2.2f, Trunk, 8)
        .Ball(new Vector3(0f, 3.1f, 0f), 1.3f, Leaf).Ball(new Vector3(0.5f, 3.7f, 0.2f), 0.8f, LeafDark)
        .Build("tree_round");

    /// <summary>
    /// The lower cone spans 1 to 3.6 m and the upper one 2.6 to 5.2 m; the overlap hides the upper
    /// cone's base.
    /// </summary>
    private static Mesh TreeCone() => new MeshKit()
        .Cylinder(Vector3.zero, 0.16f, 1.2f, Trunk, 8)
        .Cone(new Vector3(0f, 1f, 0f), 1.1f, 2.6f, LeafDark).Cone(new Vector3(0f, 2.6f, 0f), 0.8f, 2.6f, Leaf)
        .Build("tree_cone");

    /// <summary>
    /// Both balls reach below the ground, to -0.2 and -0.1 m, so the bush meets it in a wide patch
    /// and not at a point.
    /// </summary>
    private static Mesh Bush() => new MeshKit()
        .Ball(new Vector3(0f, 0.5f, 0f), 0.7f, Leaf).Ball(new Vector3(0.45f, 0.4f, 0.2f), 0.5f, LeafDark)
        .Build("bush");

    // A house: walls, a door and windows on its front (+z), a gabled roof.
    private static Mesh House(float width, float depth, float height, Color wall, Color roof)
    {
        // Boxes are placed by their centre, hence half the height here. The door is centred on the
        // front plane, so half its 0.1 m thickness stands out and its face doesn't coincide with
        // the wall's.
        var kit = new MeshKit().Box(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, depth), wall)
            .Roof(new Vector3(0f, height, 0f), width + 0.4f, depth + 0.4f, 2.2f, roof)
            .Box(new Vector3(0f, 1.1f, depth * 0.5f), new Vector3(1.1f, 2.2f, 0.1f), Wood);
        // Adds a row of windows while the height leaves room: 5 m gives one row (3 < 5, but 5.8 is
        // not), 8 m gives two (3 and 5.8, but not 8.6).
        for (var floor = 0; floor * 2.8f + 3f < height; floor++)
        {
            foreach (var x in (ReadOnlySpan<float>)[-width * 0.3f, width * 0.3f])
            {
                // The ground-floor row is lowered by 1.6 m to sit beside the door, at 1.8 m; the
                // next row is at 6.2 m.
                kit.Box(new Vector3(x, 3.4f + (floor * 2.8f) - (floor == 0 ? 1.6f : 0f), depth * 0.5f), new Vector3(1f, 1.2f, 0.1f), Glass);
            }
        }
        return kit.Build("house");
    }

    private static Mesh Shop() => new MeshKit()
        .Box(new Vector3(0f, 2.5f, 0f), new Vector3(8f, 5f, 6f), Rgb(0xf2e2c4))
        .Box(new Vector3(0f, 1.4f, 3f), new Vector3(6.4f, 2.4f, 0.1f), Glass)
        .Box(new Vector3(0f, 3f, 3.5f), new Vector3(7f, 0.15f, 1.1f), Rgb(0xd8443c))
        .Box(new Vector3(0f, 4.2f, 3.05f), new Vector3(5f, 0.8f, 0.1f), Rgb(0x2b5f9e))
        .Build("shop");

    private static Mesh Tower()
    {
        var kit = new MeshKit().Box(new Vector3(0f, 8f, 0f), new Vector3(6f, 16f, 6f), Rgb(0xc9ced6));
        // Seven window bands, centred from 1.5 to 13.5 m. The strict bound leaves out 15.5, where
        // a band would reach the wall's top edge at 16 m.
        for (var y = 1.5f; y < 15.5f; y += 2f)
        {
            kit.Box(new Vector3(0f, y, 3f), new Vector3(5f, 1f, 0.1f), Glass);
        }
        return kit.Box(new Vector3(0f, 16.3f, 0f), new Vector3(4f, 0.6f, 4f), Steel).Build("tower");
    }

    // Far skylines: blocks (or cranes) on a line along x, seen only as a shape.
    private static Mesh Skyline(int seed, float low, float high)
    {
        var kit = new MeshKit();
        // The seed is spread over the 32 bits, and the lowest bit is forced on because the
        // xorshift below would stay at zero forever if it started there.
        var state = (uint)(seed * 2654435761u) | 1u;
        // One xorshift step, then the low 16 bits scaled to 0..1 with both ends possible. Every
        // call moves the shared state on, so adding, removing or reordering calls changes all the
        // blocks after that point.
        float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFF) / 65535f;
        }
        // The step is in the body, since each block has its own width. That width is at least 10
        // m, so the loop ends; the last block may run past 460, to just under 490.
        for (var x = -460f; x < 460f;)
        {
            var width = 10f + (Next() * 20f);
            var height = low + (Next() * (high - low));
            kit.Box(new Vector3(x + (width * 0.5f), height * 0.5f, 0f), new Vector3(width, height, 6f), White);
            // About four blocks in ten get a mast, standing on the roof: its centre is 4 m above
            // it and its height 8 m.
            if (Next() > 0.6f)
            {
                kit.Box(new Vector3(x + (width * 0.5f), height + 4f, 0f), new Vector3(1f, 8f, 1f), White);
            }
            x += width + (Next() * 6f);
        }
        return kit.Build("skyline");
    }

    private static Mesh Bollard() => new MeshKit()
        .Cylinder(Vector3.zero, 0.22f, 0.7f, Dark).Cylinder(new Vector3(0f, 0.7f, 0f), 0.3f, 0.12f, Dark)
        .Build("bollard");

    private static Mesh Crate() => new MeshKit()
        .Box(new Vector3(0f, 0.7f, 0f), new Vector3(1.4f, 1.4f, 1.4f), Rgb(0xb7874d))
        .Box(new Vector3(0f, 0.7f, 0.71f), new Vector3(1.2f, 0.15f, 0.02f), Wood).Box(new Vector3(0f, 0.7f, 0.71f), new Vector3(0.15f, 1.2f, 0.02f), Wood)
        .Build("crate");

    private static Mesh Barrel() => new MeshKit()
        .Cylinder(Vector3.zero, 0.4f, 1.1f, Rgb(0x2f6f8f)).Cylinder(new Vector3(0f, 0.3f, 0f), 0.42f, 0.08f, Dark).Cylinder(new Vector3(0f, 0.8f, 0f), 0.42f, 0.08f, Dark)
        .Build("barrel");

    private static Mesh Container(int high, Color color)
    {
        var kit = new MeshKit();
        for (var level = 0; level < high; level++)
        {
            // Only the bottom container takes the caller's colour; those above it have a fixed
            // one.
            var c = level == 0 ? color : Rgb(0xd9a43a);
            // Levels are 2.6 m apart but boxes 2.5 m high, so a 0.1 m seam shows between them: the
            // first spans 0.05 to 2.55 m, the second 2.65 to 5.15 m.
            kit.Box(new Vector3(0f, 1.3f + (level * 2.6f), 0f), new Vector3(6f, 2.5f, 2.5f), c);
            // Nine darker ribs on the +z side, with the bound a little over 2.6 to allow for
            // rounding, as in Fence.
            for (var x = -2.6f; x <= 2.61f; x += 0.65f)
            {
                kit.Box(new Vector3(x, 1.3f + (level * 2.6f), 1.26f), new Vector3(0.12f, 2.3f, 0.04f), c * 0.8f);
            }
        }
        return kit.Build("container");
    }

    private static Mesh Warehouse() => new MeshKit()
        .Box(new Vector3(0f, 3.5f, 0f), new Vector3(12f, 7f, 9f), Rgb(0x8f98a3))
        .Roof(new Vector3(0f, 7f, 0f), 12.4f, 9.4f, 1.6f, Rgb(0x5d6470))
        .Box(new Vector3(0f, 2.4f, 4.5f), new Vector3(5f, 4.8f, 0.1f), Rgb(0x4d5560))
        .Box(new Vector3(-4.5f, 5f, 4.5f), new Vector3(1.6f, 1f, 0.1f), Lamp)
        .Build("warehouse");

    /// <summary>
    /// The red band is 0.1 m longer and wider than the hull, so it wraps the lowest 0.7 m without
    /// sharing side faces with it.
    /// </summary>
    private static Mesh Boat() => new MeshKit()
        .Box(new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 3.6f), Rgb(0xe9ecef))
        .Box(new Vector3(0f, 0.35f, 0f), new Vector3(10.1f, 0.7f, 3.7f), Rgb(0xb33a3a))
        .Box(new Vector3(-1.5f, 2.8f, 0f), new Vector3(4f, 1.6f, 2.6f), White)
        .Box(new Vector3(-1.5f, 2.9f, 1.31f), new Vector3(3.2f, 0.6f, 0.04f), Glass)
        .Cylinder(new Vector3(1.5f, 2f, 0f), 0.35f, 2.6f, Rgb(0xd8443c))
        .Build("boat");

    private static Mesh Crane()
    {
        var kit = new MeshKit();
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1.5f, -1.5f), (1.5f, -1.5f), (-1.5f, 1.5f), (1.5f, 1.5f)])
        {
            kit.Box(new Vector3(x, 7f, z), new Vector3(0.4f, 14f, 0.4f), Rgb(0xe0a32e));
        }
        // The deck starts at 13.9 m, just below the tops of the 14 m legs. The jib is off centre,
        // from z -3 to 11, so it reaches out over the front.
        return kit.Box(new Vector3(0f, 14.5f, 0f), new Vector3(3.6f, 1.2f, 3.6f), Rgb(0xe0a32e))
            .Box(new Vector3(0f, 16f, 4f), new Vector3(1f, 1f, 14f), Rgb(0xe0a32e))
            .Box(new Vector3(0f, 15.5f, -1f), new Vector3(2.4f, 2f, 2.4f), Dark)
            .Build("crane");
    }

    private static Mesh Cranes()
    {
        var kit = new MeshKit();
        // Thirteen cranes, from x -440 to 400. Each group fits its 70 m step: the arm spans x - 5
        // to x + 29 and the low block x + 20 to x + 50, so a gap remains before the next.
        for (var x = -440f; x < 440f; x += 70f)
        {
            kit.Box(new Vector3(x, 16f, 0f), new Vector3(3f, 32f, 3f), White).Box(new Vector3(x + 12f, 31f, 0f), new Vector3(34f, 2.5f, 3f), White)
                .Box(new Vector3(x + 35f, 6f, 0f), new Vector3(30f, 12f, 5f), White);
        }
        return kit.Build("cranes");
    }

    // The road's items, their sizes those of the run's hit boxes (a lane is 2.2 m, an obstacle 0.8 of it).
    private static Mesh Wall() => new MeshKit()
        .Box(new Vector3(0f, 1.25f, 0f), new Vector3(1.76f, 2.5f, 1f), Rgb(0xa8553f))
        .Box(new Vector3(0f, 2.5f, 0f), new Vector3(1.86f, 0.2f, 1.1f), Rgb(0x7b7f88))
        .Box(new Vector3(0f, 0.6f, -0.51f), new Vector3(1.76f, 0.08f, 0.02f), Rgb(0x8a4232)).Box(new Vector3(0f, 1.3f, -0.51f), new Vector3(1.76f, 0.08f, 0.02f), Rgb(0x8a4232))
        .Box(new Vector3(0f, 2f, -0.51f), new Vector3(1.76f, 0.08f, 0.02f), Rgb(0x8a4232))
        .Build("wall");

    private static Mesh Hurdle()
    {
        // The posts' outer edges are at ±0.88, which gives the 1.76 m obstacle width (0.8 of a 2.2
        // m lane).
        var kit = new MeshKit().Box(new Vector3(-0.82f, 0.4f, 0f), new Vector3(0.12f, 0.8f, 0.12f), Post).Box(new Vector3(0.82f, 0.4f, 0f), new Vector3(0.12f, 0.8f, 0.12f), Post);
        for (var i = 0; i < 5; i++)
        {
            // Five boards of 0.32 m side by side cover -0.8 to 0.8 and run 0.04 m into each post.
            // Even indices are yellow, so both ends are yellow.
            kit.Box(new Vector3(-0.64f + (i * 0.32f), 0.62f, 0f), new Vector3(0.32f, 0.3f, 0.1f), i % 2 == 0 ? Rgb(0xf4c430) : Dark);
        }
        return kit.Build("hurdle");
    }

    private static Mesh Bar()
    {
        // The board spans 1.35 to 2.55 m, leaving the space below it open between the posts. Keep
        // these heights in step with the run's hit box.
        var kit = new MeshKit().Box(new Vector3(-0.82f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), Post).Box(new Vector3(0.82f, 1.3f, 0f), new Vector3(0.12f, 2.6f, 0.12f), Post)
            .Box(new Vector3(0f, 1.95f, 0f), new Vector3(1.56f, 1.2f, 0.1f), Rgb(0xd8443c));
        for (var i = 0; i < 3; i++)
        {
            // The stripes lie on the board's -z face at -0.05 and stand out 0.02 m from it.
            kit.Box(new Vector3(-0.5f + (i * 0.5f), 1.95f, -0.06f), new Vector3(0.2f, 0.8f, 0.02f), White);
        }
        return kit.Build("bar");
    }

    /// <summary>The guard's bones, parent first: name, parent index (-1 for the top one), position on the model.</summary>
    public static readonly (string Name, int Parent, Vector3 Position)[] GuardBones =
    [
        ("Hips", -1, new Vector3(0f, 0.9f, 0f)),
        ("Chest", 0, new Vector3(0f, 1.25f, 0f)),
        ("Head", 1, new Vector3(0f, 1.55f, 0f)),
        ("Arm_L", 1, new Vector3(0.5f, 1.52f, 0f)),
        ("Arm_R", 1, new Vector3(-0.5f, 1.52f, 0f)),
    ];

    // A guard on a skin of five bones (legs on the hips, body, head, two arms), so its clip moves it as a figure.
    private static Mesh Guard()
    {
        // The number given to Bone is an index into GuardBones and holds for the solids chained
        // after it, so the baton belongs to Arm_R (4) and the hat to Head (2). Moving a solid
        // across a Bone call ties it to another bone.
        var mesh = new MeshKit()
            .Bone(0).Box(new Vector3(-0.18f, 0.45f, 0f), new Vector3(0.25f, 0.9f, 0.3f), Dark).Box(new Vector3(0.18f, 0.45f, 0f), new Vector3(0.25f, 0.9f, 0.3f), Dark)
            .Bone(1).Box(new Vector3(0f, 1.25f, 0f), new Vector3(0.8f, 0.75f, 0.45f), Rgb(0x6a3a96))
            .Box(new Vector3(0f, 1.35f, 0.24f), new Vector3(0.3f, 0.3f, 0.02f), Gold)
            .Bone(3).Box(new Vector3(0.5f, 1.2f, 0f), new Vector3(0.2f, 0.7f, 0.22f), Rgb(0x6a3a96))
            .Bone(4).Box(new Vector3(-0.5f, 1.2f, 0f), new Vector3(0.2f, 0.7f, 0.22f), Rgb(0x6a3a96))
            .Box(new Vector3(-0.5f, 0.85f, 0.2f), new Vector3(0.08f, 0.08f, 0.6f), Post)
            .Bone(2).Ball(new Vector3(0f, 1.64f, 0f), 0.22f, Rgb(0xf1c9a0))
            .Box(new Vector3(0f, 1.83f, 0f), new Vector3(0.48f, 0.12f, 0.48f), Dark)
            .Build("guard");
        // At rest the bones are only moved, not turned or scaled, so the inverse of a bone's rest
        // pose is a shift by minus its position: the head's centre at 1.64 m lands 0.09 m above
        // the Head bone at 1.55 m. The order must stay that of GuardBones, as the writer pairs
        // these with its bone nodes by index.
        mesh.bindposes = [.. GuardBones.Select(b => Matrix4x4.Translate(b.Position * -1f))];
        return mesh;
    }

    // The coin stands on its edge facing the runner, its middle at the origin: the run lifts it to its height.
    private static Mesh Coin() => new MeshKit()
        .Wheel(Vector3.zero, 0.31f, 0.07f, Gold, 18, facingZ: true)
        .Wheel(new Vector3(0f, 0f, 0f), 0.2f, 0.09f, Rgb(0xffe07a), 18, facingZ: true)
        .Build("coin");

    // Power-ups float at coin height (0.7 to 1.3 m), each its own shape and colour.
    private static Mesh Magnet() => new MeshKit()
        .Box(new Vector3(-0.2f, 1f, 0f), new Vector3(0.14f, 0.45f, 0.14f), Rgb(0xd8303a)).Box(new Vector3(0.2f, 1f, 0f), new Vector3(0.14f, 0.45f, 0.14f), Rgb(0xd8303a))
        .Box(new Vector3(0f, 1.2f, 0f), new Vector3(0.54f, 0.14f, 0.14f), Rgb(0xd8303a))
        .Box(new Vector3(-0.2f, 0.74f, 0f), new Vector3(0.14f, 0.08f, 0.14f), Steel).Box(new Vector3(0.2f, 0.74f, 0f), new Vector3(0.14f, 0.08f, 0.14f), Steel)
        .Build("magnet");

    /// <summary>
    /// The white disc is 0.02 m thicker than the purple one, so it shows on both faces.
    /// </summary>
    private static Mesh Multiplier() => new MeshKit()
        .Wheel(new Vector3(0f, 1f, 0f), 0.3f, 0.08f, Rgb(0x9a55f0), 16, facingZ: true)
        .Wheel(new Vector3(0f, 1f, 0f), 0.16f, 0.1f, White, 16, facingZ: true)
        .Build("multiplier");

    private static Mesh Shield() => new MeshKit()
        .Box(new Vector3(0f, 1.05f, 0f), new Vector3(0.5f, 0.4f, 0.08f), Rgb(0x3d8fe8))
        .Cone(new Vector3(0f, 0.85f, 0f), 0.25f, 0.01f, Rgb(0x3d8fe8))
        .Box(new Vector3(0f, 1.05f, 0.05f), new Vector3(0.08f, 0.34f, 0.02f), Gold)
        .Build("shield");

    /// <summary>
    /// The cone starts at 1.02 m, where the cylinder ends, and is wider, which makes an arrow
    /// pointing up to 1.3 m.
    /// </summary>
    private static Mesh JumpBoost() => new MeshKit()
        .Cylinder(new Vector3(0f, 0.72f, 0f), 0.18f, 0.3f, Rgb(0x4cc45a))
        .Cone(new Vector3(0f, 1.02f, 0f), 0.26f, 0.28f, Rgb(0x8ee08f))
        .Build("jumpBoost");

    private static Mesh Wagon(bool train)
    {
        var body = train ? Rgb(0x2f68b8) : Rgb(0x3f8f73);
        // The body spans 0.5 to 3 m in height. The glass is one box through it, 0.01 m proud on
        // each side, so it shows as a window strip along both.
        var kit = new MeshKit().Box(new Vector3(0f, 1.75f, 0f), new Vector3(1.8f, 2.5f, 7f), body)
            .Box(new Vector3(0f, 2.3f, 0f), new Vector3(1.82f, 0.6f, 6.2f), Glass)
            .Box(new Vector3(0f, 3.05f, 0f), new Vector3(1.6f, 0.1f, 6.8f), Steel);
        foreach (var z in (ReadOnlySpan<float>)[-2.6f, -1.8f, 1.8f, 2.6f])
        {
            // One wheel 1.5 m wide serves both sides, hidden within the 1.8 m body. Its centre
            // height equals its radius, so it touches the ground, and its top at 0.64 m is tucked
            // into the body.
            kit.Wheel(new Vector3(0f, 0.32f, z), 0.32f, 1.5f, Dark);
        }
        if (train)
        {
            // Only the train gets a windscreen and two lamps, set on its +z end at 3.5 m.
            kit.Box(new Vector3(0f, 1.6f, 3.51f), new Vector3(1.4f, 1.2f, 0.04f), Glass).Box(new Vector3(-0.55f, 0.8f, 3.52f), new Vector3(0.3f, 0.3f, 0.04f), Lamp)
                .Box(new Vector3(0.55f, 0.8f, 3.52f), new Vector3(0.3f, 0.3f, 0.04f), Lamp);
        }
        return kit.Build(train ? "train" : "cart");
    }
}
