/*
 * Builds the body, the wearable models and the quiver from prisms and boxes placed at
 * RunnerSkeleton positions. Model is the common path: it runs a shape callback on a fresh
 * SkinnedPartBuilder, builds the mesh and paints one texture per look. Torso, Arm and Hand are
 * shared by body and clothes, with a grow amount that makes clothes larger than the skin below.
 * All and Specials keep nothing between calls, so each call builds its meshes and textures again.
 */
using Tovra.Engine;

namespace Tovra.CharacterContent;

/// <summary>
/// The runner's body and its interchangeable models, two or more per equipment slot. Each model is a skinned
/// mesh with one material per sub-mesh, and one texture per material.
/// </summary>
internal static class RunnerWardrobe
{
    /// <summary>Slot names in slot order; the body has none.</summary>
    public static readonly string[] Slots = ["Top", "Gloves", "Bottom", "Boots", "Hair", "Weapon"];

    /// <summary>
    /// Suffixes that complete bone names, as in "Foot_" + "L".
    /// </summary>
    private static readonly string[] BothSides = ["L", "R"];

    public static readonly Color32 Skin = new(236, 188, 150, 255);

    /// <summary>Every model: the body first, then the slots' models.</summary>
    public static IReadOnlyList<PartModel> All(int sides = 8) =>
    [
        Body(sides),
        Model("Top_A", "Top", sides, [("jacket", new Color32(214, 48, 49, 255), new Color32(250, 240, 230, 255), "band")], b =>
        {
            // The body passes 0 as grow, so 0.03 keeps the jacket outside the skin; the sleeves
            // use 0.022.
            Torso(b, 0.03f);
            Arm(b, "L", 0.022f, lower: true);
            Arm(b, "R", 0.022f, lower: true);
        }),
        Model("Top_B", "Top", sides, [("tank", new Color32(40, 160, 90, 255), new Color32(20, 90, 50, 255), "stripes")], b => Torso(b, 0.025f)),
        Model("Gloves_A", "Gloves", sides, [("gloves", new Color32(240, 200, 40, 255), new Color32(120, 90, 10, 255), "seams")], b =>
        {
            Hand(b, "L", 0.02f);
            Hand(b, "R", 0.02f);
        }),
        Model("Gloves_B", "Gloves", sides, [("gauntlets", new Color32(150, 160, 175, 255), new Color32(70, 75, 90, 255), "band")], b =>
        {
            Hand(b, "L", 0.025f);
            Hand(b, "R", 0.025f);
            foreach (var side in BothSides)
            {
                // The cuff starts 45% of the way from elbow to wrist, at about y = 1.08. Its 0.058
                // is larger than the bare forearm but smaller than the jacket sleeve, which ends
                // at 0.062.
                b.Prism("LowerArm_" + side, Lerp("LowerArm_" + side, "Hand_" + side, 0.45f), Pos("Hand_" + side), 0.058f, 0.056f);
            }
        }),
        Model("Bottom_A", "Bottom", sides, [("shorts", new Color32(40, 70, 170, 255), new Color32(230, 230, 240, 255), "stripes")], b =>
        {
            b.Prism("Hips", new Vector3(0f, 0.84f, 0f), new Vector3(0f, 1.1f, 0f), 0.175f, 0.17f, 0.7f);
            foreach (var side in BothSides)
            {
                // The shorts stop halfway down the thigh, at y = 0.71 between 0.92 and 0.5.
                b.Prism("UpperLeg_" + side, Pos("UpperLeg_" + side), Lerp("UpperLeg_" + side, "LowerLeg_" + side, 0.5f), 0.1f, 0.095f);
            }
        }),
        Model("Bottom_B", "Bottom", sides, [("trousers", new Color32(60, 50, 40, 255), new Color32(100, 85, 70, 255), "seams")], b =>
        {
            b.Prism("Hips", new Vector3(0f, 0.84f, 0f), new Vector3(0f, 1.1f, 0f), 0.175f, 0.17f, 0.7f);
            foreach (var side in BothSides)
            {
                b.Prism("UpperLeg_" + side, Pos("UpperLeg_" + side), Pos("LowerLeg_" + side), 0.098f, 0.08f);
                // Starts at the size where the thigh piece ended, 0.08, so the knee has no step,
                // and stops 0.06 above the foot bone.
                b.Prism("LowerLeg_" + side, Pos("LowerLeg_" + side), Pos("Foot_" + side) + new Vector3(0f, 0.06f, 0f), 0.08f, 0.072f);
            }
        }),
        Model("Boots_A", "Boots", sides, [("sneakers", new Color32(245, 245, 245, 255), new Color32(230, 60, 120, 255), "band")], b =>
        {
            foreach (var side in BothSides)
            {
                var x = Pos("Foot_" + side).x;
                // Encloses the body's foot box on every side: 0.065 against 0.05 across, and a
                // sole at 0 against 0.005. The box reaches further towards -Z because the runner
                // faces that way.
                b.Box("Foot_" + side, new Vector3(x - 0.065f, 0f, -0.17f), new Vector3(x + 0.065f, 0.12f, 0.07f));
            }
        }),
        Model("Boots_B", "Boots", sides, [("boots", new Color32(110, 60, 30, 255), new Color32(60, 30, 10, 255), "band")], b =>
        {
            foreach (var side in BothSides)
            {
                var x = Pos("Foot_" + side).x;
                b.Box("Foot_" + side, new Vector3(x - 0.07f, 0f, -0.18f), new Vector3(x + 0.07f, 0.13f, 0.08f));
                // The shaft runs from y = 0.15 up to 0.36, which is 35% of the way from knee to
                // foot. It is wider than the trousers there, so their legs end inside it.
                b.Prism("LowerLeg_" + side, Pos("Foot_" + side) + new Vector3(0f, 0.05f, 0f), Lerp("LowerLeg_" + side, "Foot_" + side, 0.35f), 0.085f, 0.08f);
            }
        }),
        Model("Hair_A", "Hair", sides, [("short", new Color32(60, 35, 20, 255), new Color32(90, 55, 30, 255), "stripes")], b =>
        {
            // Starts at 0.135, wider than the head's 0.115, and closes above the head's top at
            // 1.88.
            b.Prism("Head", new Vector3(0f, 1.74f, 0.01f), new Vector3(0f, 1.93f, 0.02f), 0.135f, 0.06f);
            b.Prism("Head", new Vector3(0f, 1.8f, 0.06f), new Vector3(0f, 1.64f, 0.1f), 0.11f, 0.08f, 0.6f);
        }),
        Model("Hair_B", "Hair", sides, [("ponytail", new Color32(250, 180, 40, 255), new Color32(220, 120, 20, 255), "stripes")], b =>
        {
            b.Prism("Head", new Vector3(0f, 1.74f, 0.01f), new Vector3(0f, 1.92f, 0.02f), 0.135f, 0.07f);
            // The tail hangs behind the head, since +Z is the back, and narrows as it drops from
            // 1.84 to 1.45.
            b.Prism("Head", new Vector3(0f, 1.84f, 0.12f), new Vector3(0f, 1.45f, 0.22f), 0.06f, 0.025f);
        }),
        Model("Weapon_A", "Weapon", sides, [("sword", new Color32(200, 215, 235, 255), new Color32(120, 80, 30, 255), "band")], b =>
        {
            // The hand piece reaches 0.12 below its bone, so 0.07 puts the grip inside the palm.
            // Grip, guard and blade all use Hand_R and move as one.
            var hand = Pos("Hand_R") + new Vector3(0f, -0.07f, 0f);
            b.Prism("Hand_R", hand + new Vector3(0f, 0f, 0.08f), hand + new Vector3(0f, 0f, -0.05f), 0.022f, 0.022f, 1f, 0.4f, 0.6f);
            b.Box("Hand_R", hand + new Vector3(-0.09f, -0.02f, -0.07f), hand + new Vector3(0.09f, 0.02f, -0.05f));
            // The blade begins at -0.06, inside the guard's -0.07 to -0.05, so no gap shows
            // between them, and points forward along -Z.
            b.Prism("Hand_R", hand + new Vector3(0f, 0f, -0.06f), hand + new Vector3(0f, 0f, -0.72f), 0.04f, 0.01f, 0.25f, 0.7f, 1f);
        }),
        Model("Weapon_B", "Weapon", sides,
        [
            ("hammer_grip", new Color32(150, 100, 50, 255), new Color32(90, 55, 25, 255), "stripes"),
            ("hammer_head", new Color32(120, 120, 140, 255), new Color32(230, 190, 40, 255), "band"),
        ], b =>
        {
            var hand = Pos("Hand_R") + new Vector3(0f, -0.07f, 0f);
            b.Prism("Hand_R", hand + new Vector3(0f, 0f, 0.12f), hand + new Vector3(0f, 0f, -0.5f), 0.022f, 0.022f);
            // Later shapes go to the second sub-mesh, which takes the second look, "hammer_head".
            // The number of looks must match the number of sub-meshes.
            b.NextSubMesh();
            // The head spans -0.62 to -0.46 and the handle ends at -0.5, so the two overlap.
            b.Box("Hand_R", hand + new Vector3(-0.09f, -0.07f, -0.62f), hand + new Vector3(0.09f, 0.07f, -0.46f));
        }),
    ];

    /// <summary>The rigid objects that hang on a bone of an equipment model: a quiver on the tank top's back.</summary>
    public static IReadOnlyList<SpecialModel> Specials(int sides = 8)
    {
        var builder = new SkinnedPartBuilder(sides);
        // Slanted across the back, so its top shows beside the head from the front.
        builder.Prism("Chest", new Vector3(0.12f, 1.08f, 0.2f), new Vector3(-0.15f, 1.7f, 0.2f), 0.055f, 0.06f);
        // Continues from the point where the first prism ends, but narrower, at 0.04 against 0.06.
        builder.Prism("Chest", new Vector3(-0.15f, 1.7f, 0.2f), new Vector3(-0.19f, 1.8f, 0.2f), 0.04f, 0.02f, 1f, 0.9f, 1f);
        var texture = TexturePainter.Paint("quiver", new Color32(120, 60, 170, 255), new Color32(240, 200, 60, 255), "band");
        // The owner must be a model name from All, and the bone must be one that this model uses,
        // because ContentWriter matches both by string.
        return [new SpecialModel("Quiver", "Top_B", "Chest", builder.BuildRigid("Quiver", "Chest"), [texture])];
    }

    /// <summary>
    /// The empty slot marks the body as not interchangeable. A single look covers all its shapes,
    /// so they stay in one sub-mesh.
    /// </summary>
    private static PartModel Body(int sides) => Model("Body", "", sides, [("skin", Skin, new Color32(40, 30, 30, 255), "face")], b =>
    {
        b.Prism("Head", new Vector3(0f, 1.56f, 0f), new Vector3(0f, 1.88f, 0f), 0.115f, 0.1f, 0.95f, 0f, 1f);
        b.Prism("Neck", new Vector3(0f, 1.46f, 0f), new Vector3(0f, 1.58f, 0f), 0.05f, 0.05f);
        Torso(b, 0f);
        Arm(b, "L", 0f, lower: true);
        Arm(b, "R", 0f, lower: true);
        Hand(b, "L", 0f);
        Hand(b, "R", 0f);
        foreach (var side in BothSides)
        {
            b.Prism("UpperLeg_" + side, Pos("UpperLeg_" + side), Pos("LowerLeg_" + side), 0.078f, 0.062f);
            b.Prism("LowerLeg_" + side, Pos("LowerLeg_" + side), Pos("Foot_" + side) + new Vector3(0f, 0.03f, 0f), 0.062f, 0.05f);
            var x = Pos("Foot_" + side).x;
            b.Box("Foot_" + side, new Vector3(x - 0.05f, 0.005f, -0.15f), new Vector3(x + 0.05f, 0.09f, 0.05f));
        }
    });

    /// <summary>
    /// The three pieces meet at 1.08 and 1.26, the heights of the Spine and Chest bones, with equal
    /// sizes on both sides of each joint. Their last two arguments also join up, from 0 through 0.3
    /// and 0.6 to 1. Changing one end means changing its neighbour.
    /// </summary>
    private static void Torso(SkinnedPartBuilder b, float grow)
    {
        b.Prism("Hips", new Vector3(0f, 0.86f, 0f), new Vector3(0f, 1.08f, 0f), 0.15f + grow, 0.14f + grow, 0.7f, 0f, 0.3f);
        b.Prism("Spine", new Vector3(0f, 1.08f, 0f), new Vector3(0f, 1.26f, 0f), 0.14f + grow, 0.16f + grow, 0.7f, 0.3f, 0.6f);
        b.Prism("Chest", new Vector3(0f, 1.26f, 0f), new Vector3(0f, 1.5f, 0f), 0.16f + grow, 0.19f + grow, 0.65f, 0.6f, 1f);
    }

    private static void Arm(SkinnedPartBuilder b, string side, float grow, bool lower)
    {
        // Begins 0.03 above the shoulder bone, at 1.48, which is still below the torso's top at
        // 1.5, so the arm overlaps the chest.
        b.Prism("UpperArm_" + side, Pos("UpperArm_" + side) + new Vector3(0f, 0.03f, 0f), Pos("LowerArm_" + side), 0.055f + grow, 0.047f + grow);
        if (lower)
        {
            // Takes up the upper arm's end size at the elbow; without it the sleeve ends there.
            b.Prism("LowerArm_" + side, Pos("LowerArm_" + side), Pos("Hand_" + side), 0.047f + grow, 0.04f + grow);
        }
    }

    private static void Hand(SkinnedPartBuilder b, string side, float grow)
    {
        var hand = Pos("Hand_" + side);
        b.Prism("Hand_" + side, hand, hand + new Vector3(0f, -0.12f, 0f), 0.042f + grow, 0.036f + grow, 0.8f);
    }

    /// <summary>
    /// An unknown bone name gives the zero vector instead of an error, so a misspelling shows up as
    /// geometry at the origin.
    /// </summary>
    private static Vector3 Pos(string bone) => RunnerSkeleton.PositionOf(bone);

    private static Vector3 Lerp(string a, string b, float t) => Vector3.Lerp(Pos(a), Pos(b), t);

    private static PartModel Model(string name, string slot, int sides, (string Texture, Color32 Base, Color32 Accent, string Pattern)[] looks, Action<SkinnedPartBuilder> shape)
    {
        var builder = new SkinnedPartBuilder(sides);
        // The shape has to run before Build and before BoneNames is read, since its calls fill the
        // builder with geometry and bones.
        shape(builder);
        var mesh = builder.Build(name);
        var textures = looks.Select(l => TexturePainter.Paint(l.Texture, l.Base, l.Accent, l.Pattern)).ToArray();
        // The bone names keep the builder's order, which the mesh weights index.
        return new PartModel(name, slot, mesh, [.. builder.BoneNames], textures);
    }
}
