/*
 * Builds a hero from plain boxes and poses it by turning its parts, with no animation clips. Build
 * lays out Hero, then Body, then a pivot for each limb; Animate finds those parts again by name,
 * so a name changed in one must change in the other. No pose is remembered: each Animate call sets
 * every angle, the body's offset and the blade's visibility from the given pose alone.
 */
using Tovra.Engine;

/// <summary>A stylised runner made of boxes: body, head, swinging arms and legs, and a blade held out when striking.</summary>
public sealed class BoxHeroProvider : IHeroProvider
{
    private static readonly Color Suit = new(0.15f, 0.55f, 0.95f, 1f);
    private static readonly Color Skin = new(0.98f, 0.8f, 0.62f, 1f);
    private static readonly Color Dark = new(0.12f, 0.14f, 0.22f, 1f);
    private static readonly Color Blade = new(0.9f, 0.95f, 1f, 1f);

    public SceneObject Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var hero = new SceneObject("Hero");
        hero.transform.SetParent(parent, worldPositionStays: false);
        var body = new SceneObject("Body");
        body.transform.SetParent(hero.transform, worldPositionStays: false);
        Boxes.Make(body.transform, "Torso", new Vector3(0f, 1.15f, 0f), new Vector3(0.6f, 0.7f, 0.35f), Suit);
        Boxes.Make(body.transform, "Head", new Vector3(0f, 1.7f, 0f), new Vector3(0.38f, 0.38f, 0.38f), Skin);
        Boxes.Make(body.transform, "Band", new Vector3(0f, 1.78f, 0f), new Vector3(0.4f, 0.08f, 0.4f), Dark);
        Limb(body.transform, "Left arm", new Vector3(-0.4f, 1.45f, 0f), new Vector3(0.16f, 0.6f, 0.16f), Skin);
        Limb(body.transform, "Right arm", new Vector3(0.4f, 1.45f, 0f), new Vector3(0.16f, 0.6f, 0.16f), Skin);
        Limb(body.transform, "Left leg", new Vector3(-0.16f, 0.8f, 0f), new Vector3(0.22f, 0.8f, 0.22f), Dark);
        Limb(body.transform, "Right leg", new Vector3(0.16f, 0.8f, 0f), new Vector3(0.22f, 0.8f, 0.22f), Dark);
        // The right arm must exist before this lookup. The blade hangs on the arm's unscaled
        // pivot, not on its stretched box, so it keeps its own size; y -0.6 is the lower end of
        // the 0.6 long arm.
        var blade = Boxes.Make(body.transform.Find("Right arm"), "Blade", new Vector3(0f, -0.6f, 0.45f), new Vector3(0.06f, 0.08f, 0.9f), Blade);
        blade.SetActive(false);
        return hero;
    }

    public void Animate(SceneObject hero, HeroPose pose)
    {
        ArgumentNullException.ThrowIfNull(hero);
        var body = hero.transform.Find("Body");
        if (body is null)
        {
            return;
        }
        // Limbs swing up to 40 degrees either way, and only while running. Each arm goes with the
        // opposite leg: at a phase of pi/2 the left arm and right leg stand at 40, the other two
        // at -40.
        var swing = pose.IsJumping || pose.IsSliding || pose.IsDown ? 0f : Mathf.Sin(pose.RunPhase) * 40f;
        Swing(body, "Left arm", pose.IsStriking ? 0f : swing);
        Swing(body, "Right arm", pose.IsStriking ? -95f : -swing);
        Swing(body, "Left leg", pose.IsJumping ? -30f : -swing);
        Swing(body, "Right leg", pose.IsJumping ? 20f : swing);
        // Being down wins over sliding for the tilt, while the offset below follows sliding alone.
        // Body's origin is at foot level, so the whole figure tips about its feet.
        body.localRotation = pose.IsDown ? Quaternion.Euler(-80f, 0f, 0f) : pose.IsSliding ? Quaternion.Euler(-70f, 0f, 0f) : Quaternion.identity;
        body.localPosition = pose.IsSliding ? new Vector3(0f, 0.25f, -0.3f) : Vector3.zero;
        body.Find("Right arm")?.Find("Blade")?.sceneObject.SetActive(pose.IsStriking);
    }

    // A limb turns about its top end: the box hangs below a pivot.
    private static void Limb(Transform body, string name, Vector3 shoulder, Vector3 size, Color color)
    {
        var pivot = new SceneObject(name);
        pivot.transform.SetParent(body, worldPositionStays: false);
        pivot.transform.localPosition = shoulder;
        // Half the height down puts the box's top at the pivot: a leg of 0.8 hung at 0.8 is
        // centred 0.4 lower and ends at the body's zero height.
        Boxes.Make(pivot.transform, "Box", new Vector3(0f, -size.y * 0.5f, 0f), size, color);
    }

    private static void Swing(Transform body, string limb, float degrees)
    {
        if (body.Find(limb) is { } pivot)
        {
            pivot.localRotation = Quaternion.Euler(degrees, 0f, 0f);
        }
    }
}
