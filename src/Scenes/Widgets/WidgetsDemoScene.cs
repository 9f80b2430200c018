/*
 * Builds a fixed showcase of widgets in three panels: a backdrop at depth -1, the main panel at 0
 * and a clipped scroll panel at 1. Build creates the demo atlas, gives it to the shared emoji
 * provider and then fills the rows from top to bottom. Sprite and Label both go through Widget,
 * which parents, places and sizes a component; Build then sets what is special about each one.
 * Several settings depend on order, notably the mask textures, the resize target's pivot and the
 * slider's value. After Build only the components and the resize callback keep working.
 */
using Tovra.Engine;
using Tovra.Widgets;

namespace Tovra.Scenes.Widgets;

/// <summary>
/// What the widget toolkit draws, on one screen: every sprite type, a sliced button, fills, a clipped scroll
/// view, HSV and control colour, an outline with flowing light, a masked sprite and label, a column label, a
/// slanted italic label, a label printing emojis, a drag-resize handle, a slider, an advanced sprite with tiled
/// sides and centre and a label that shrinks its text to fit. The desktop host opens it
/// as the scene "widgets"; the window test samples the points below (world units from the screen's centre).
/// </summary>
public static class WidgetsDemoScene
{
    public const string Name = "widgets";

    public static readonly Color Background = new(0.10f, 0.12f, 0.18f, 1f);
    public static readonly Color SimpleColor = new(0.95f, 0.55f, 0.15f, 1f);
    public static readonly Color FillColor = new(0.2f, 0.8f, 0.9f, 1f);
    public static readonly Color ControlTint = new(0.2f, 0.9f, 0.3f, 1f);

    /// <summary>
    /// These points place the widgets and are also where the window test samples, so moving one
    /// here moves both.
    /// </summary>
    public static readonly Vector2 SimplePosition = new(-540f, 250f);
    public static readonly Vector2 RadialPosition = new(90f, 250f);
    public static readonly Vector2 HsvPosition = new(-540f, 70f);
    public static readonly Vector2 ControlPosition = new(-400f, 70f);
    public static readonly Vector2 MaskedPosition = new(-100f, 70f);
    public static readonly Vector2 MaskedLabelPosition = new(90f, 70f);
    public static readonly Vector2 ScrollPosition = new(-500f, -170f);
    /// <summary>
    /// Around ScrollPosition the clip shows x -600 to -400 and y -265 to -75.
    /// </summary>
    public static readonly Vector2 ScrollClip = new(200f, 190f);
    public static readonly Vector2 EmojiPosition = new(130f, -120f);
    public static readonly Vector2 TiledBoxPosition = new(565f, 70f);
    public static readonly Vector2 ShrinkPosition = new(-200f, -310f);
    public const int ShrinkWidth = 240;
    public const int ShrinkHeight = 40;

    /// <summary>Builds the screen in the active scene and returns its main panel.</summary>
    public static UIPanel Build()
    {
        var atlas = DemoSprites.Atlas();
        // The provider is a shared instance, so this atlas stays in use there after Build returns.
        // The emoji label below takes its pictures from it.
        DefaultEmojiProvider.instance.UseAtlas(atlas);

        var backPanel = Panel("Background", -1);
        var back = Widget<UITexture>(backPanel, "Backdrop", Vector2.zero, 1280, 720, -100);
        back.texture = DemoSprites.Solid(4, 4, Color.white);
        back.color = Background;
        // Replaces the 1280 x 720 given above, so the backdrop still reaches the edges of a much
        // wider or taller window.
        back.SetDimensions(4000, 4000);

        var panel = Panel("Widgets", 0);
        Label(panel, "Title", "Tovra widgets: sprite types, fills, masks, HSV, outline, emoji, scroll view", new Vector2(0f, 330f), 22, new Color(0.9f, 0.92f, 1f, 1f));

        // Row 1: the sprite types.
        var simple = Sprite(panel, atlas, "circle", SimplePosition, 100, 100);
        simple.color = SimpleColor;
        var button = Sprite(panel, atlas, "button", new Vector2(-390f, 250f), 170, 64);
        // Slicing uses the atlas border of 14, so the round corners keep their shape while the
        // 48-pixel sprite is drawn at 170 x 64.
        button.type = UIBasicSprite.Type.Sliced;
        button.sceneObject.AddComponent<UIButton>();
        button.sceneObject.AddComponent<UIButtonScale>();
        var play = Label(panel, "Play", "Play", Vector2.zero, 28, Color.white, depth: 5);
        // The label was made at the panel's origin. Keeping its local position of zero while
        // changing parent puts it at the button's centre, and it then follows the button when that
        // scales.
        play.transform.SetParent(button.transform, worldPositionStays: false);
        play.effectStyle = UILabel.Effect.Shadow;
        var tiled = Sprite(panel, atlas, "tile", new Vector2(-230f, 250f), 110, 100);
        tiled.type = UIBasicSprite.Type.Tiled;
        var horizontal = Sprite(panel, atlas, "white", new Vector2(-80f, 250f), 130, 40);
        horizontal.type = UIBasicSprite.Type.Filled;
        horizontal.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        // Shows 0.6 x 130 = 78 units of the bar's width.
        horizontal.fillAmount = 0.6f;
        horizontal.color = new Color(0.3f, 0.85f, 0.35f, 1f);
        var radial = Sprite(panel, atlas, "circle", RadialPosition, 120, 120);
        radial.type = UIBasicSprite.Type.Filled;
        radial.fillDirection = UIBasicSprite.FillDirection.Radial360;
        // Covers 0.7 x 360 = 252 degrees. The two partial fills below work on smaller arcs: 0.4 x
        // 90 = 36 and 0.65 x 180 = 117 degrees.
        radial.fillAmount = 0.7f;
        radial.color = FillColor;
        var r90 = Sprite(panel, atlas, "white", new Vector2(220f, 250f), 90, 90);
        r90.type = UIBasicSprite.Type.Filled;
        r90.fillDirection = UIBasicSprite.FillDirection.Radial90;
        r90.fillAmount = 0.4f;
        r90.color = new Color(0.9f, 0.3f, 0.3f, 1f);
        var r180 = Sprite(panel, atlas, "circle", new Vector2(340f, 250f), 110, 110);
        r180.type = UIBasicSprite.Type.Filled;
        r180.fillDirection = UIBasicSprite.FillDirection.Radial180;
        r180.fillAmount = 0.65f;
        r180.color = new Color(0.7f, 0.5f, 1f, 1f);
        var advanced = Sprite(panel, atlas, "frame", new Vector2(500f, 250f), 130, 100);
        advanced.type = UIBasicSprite.Type.Advanced;
        // Leaves out the middle, so only the frame's border is drawn and the backdrop shows
        // through.
        advanced.centerType = UIBasicSprite.AdvancedType.Invisible;
        advanced.applyGradient = true;

        // Row 2: extended shading.
        var hsv = Sprite(panel, atlas, "circle", HsvPosition, 100, 100);
        hsv.color = new Color(0.9f, 0.2f, 0.2f, 1f);
        hsv.isControlHSV = true;
        hsv.saturation = 0f;
        hsv.brightness = 1.2f;
        var control = Sprite(panel, atlas, "circle", ControlPosition, 100, 100);
        control.isContralColor = true;
        control.ContralColor = ControlTint;
        var star = Sprite(panel, atlas, "star", new Vector2(-250f, 70f), 120, 120);
        star.CanOutLine = true;
        star.CanLiuGuangOutLine = true;
        star.OutLineSize = 3f;
        star.OutlineColor = new Color(1f, 0.35f, 0.1f, 1f);
        star.FollowColor = Color.white;
        star.OutLineLiuSpeed = 0.6f;
        // One disc texture serves as the mask of both the sprite and the label below.
        var maskTexture = DemoSprites.Disc(64, Color.white);
        var masked = Sprite(panel, atlas, "tile", MaskedPosition, 130, 130);
        masked.type = UIBasicSprite.Type.Tiled;
        masked.SetContralTexc(true);
        // The mask texture goes into the widget's own material, which the first material query makes.
        _ = masked.material;
        masked.SetTexcutrue(maskTexture);
        // The first two numbers repeat the sprite's position instead of reading its transform, so
        // moving the sprite later needs another call.
        masked.SetVector4(new Vector4(MaskedPosition.x, MaskedPosition.y, 60f, 60f));
        var maskedLabel = Label(panel, "Masked", "MASK", MaskedLabelPosition, 56, new Color(1f, 0.8f, 0.3f, 1f));
        maskedLabel.isOpenLabelMask = true;
        // As with the sprite, this read makes the material, so it has to stand between switching
        // the mask on and giving the texture.
        _ = maskedLabel.material;
        maskedLabel.SetTexcutrue(maskTexture);
        maskedLabel.SetVector4(new Vector4(MaskedLabelPosition.x, MaskedLabelPosition.y, 50f, 22f));
        var gradient = Label(panel, "Gradient", "Gradient + outline", new Vector2(330f, 70f), 30, Color.white);
        gradient.applyGradient = true;
        gradient.gradientBottom = new Color(1f, 0.5f, 0.1f, 1f);
        gradient.effectStyle = UILabel.Effect.Outline;
        gradient.effectColor = new Color(0.1f, 0.1f, 0.3f, 1f);
        gradient.effectDistance = new Vector2(1.5f, 1.5f);
        var tiledBox = Sprite(panel, atlas, "tilebox", TiledBoxPosition, 140, 120);
        tiledBox.type = UIBasicSprite.Type.Advanced;
        tiledBox.centerType = UIBasicSprite.AdvancedType.Tiled;
        (tiledBox.leftType, tiledBox.rightType, tiledBox.bottomType, tiledBox.topType) =
            (UIBasicSprite.AdvancedType.Tiled, UIBasicSprite.AdvancedType.Tiled, UIBasicSprite.AdvancedType.Tiled, UIBasicSprite.AdvancedType.Tiled);

        // Row 3: a clipped scroll view, text additions, drag resize.
        var scroll = Panel("Scroll", 1);
        // The panel itself is moved, so the clip region and the items below are given relative to
        // its centre.
        scroll.transform.localPosition = new Vector3(ScrollPosition.x, ScrollPosition.y, 0f);
        scroll.clipping = UIClipping.SoftClip;
        // Centre, then size: the region reaches 95 units above and below the panel's centre.
        scroll.baseClipRegion = new Vector4(0f, 0f, ScrollClip.x, ScrollClip.y);
        var view = scroll.sceneObject.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        for (var i = 0; i < 6; i++)
        {
            // Items sit 60 apart and are 52 high, which leaves gaps of 8. Their centres run from
            // 70 down to -230, so the content spans 96 to -256, or 352 units against 190 visible,
            // and there is something to scroll. Each item takes two depths, the even one for the
            // button and the next for its text.
            var item = Sprite(scroll, atlas, "button", new Vector2(0f, 70f - (i * 60f)), 180, 52, i * 2);
            item.type = UIBasicSprite.Type.Sliced;
            item.color = i % 2 == 0 ? Color.white : new Color(0.8f, 1f, 0.8f, 1f);
            // The pointer lands on an item and not on the view, so each item carries the component
            // that passes the drag on.
            item.sceneObject.AddComponent<UIDragScrollView>();
            var text = Label(scroll, "Item" + i, "Item " + (i + 1), Vector2.zero, 22, Color.white, (i * 2) + 1);
            text.transform.SetParent(item.transform, worldPositionStays: false);
        }
        // Starts the list a little scrolled: the first item's top moves from 96 to 121, past the
        // clip edge at 95, so clipping can be seen at once.
        view.MoveRelative(new Vector2(0f, 25f));

        var column = Label(panel, "Column", "竖排文字2024", new Vector2(-330f, -170f), 24, new Color(0.8f, 0.9f, 1f, 1f));
        column.overflowMethod = UILabel.Overflow.ResizeFreely;
        column.useDanZiHuanHang = true;
        column.shuZiBuHuanHang = true;
        var italic = Label(panel, "Italic", "Italic slanted label", new Vector2(-120f, -110f), 30, Color.white);
        italic.fontStyle = FontStyle.Italic;
        italic.xieDu = 4f;
        // The names in brackets are sprite names from DemoSprites.Atlas; renaming one there means
        // changing it here as well.
        var emoji = Label(panel, "Emoji", "Score [#smile] 100 [#heart] x3", EmojiPosition, 30, Color.white);
        emoji.useEmojis = true;
        emoji.emojiAlignment = EmojiAlignment.Center;
        // The letters are already presentation forms, so the text is set as it is, with no shaping
        // step.
        var arabic = Label(panel, "Arabic", "\uFEDE\uFEF4\uFEE4\uFEA4\uFE98\uFEDF\uFE8D", new Vector2(-120f, -200f), 30, new Color(0.7f, 1f, 0.8f, 1f));
        arabic.alignment = UITextPrinter.Alignment.Center;

        var target = Sprite(panel, atlas, "button", new Vector2(430f, -150f), 200, 120);
        target.type = UIBasicSprite.Type.Sliced;
        // With the pivot at the top left, that corner stays put while the size changes, and the
        // box grows towards the handle.
        target.pivot = UIWidgetPivot.TopLeft;
        // Set after the pivot, so this is the final place whatever the pivot change did. From
        // (380, -90) a box of 200 x 120 has its bottom right corner at (580, -210), where the
        // handle is made.
        target.transform.localPosition = new Vector3(380f, -90f, 0f);
        var handle = Sprite(panel, atlas, "circle", new Vector2(580f, -210f), 26, 26, 9);
        handle.color = new Color(1f, 0.9f, 0.2f, 1f);
        var resize = handle.sceneObject.AddComponent<UIDragResize>();
        resize.target = target;
        resize.minWidth = 80;
        resize.minHeight = 60;
        // Runs during a drag and moves the handle back onto the corner, which matters when the
        // minimum size stops the box before the pointer.
        resize.onDragCallback = () =>
        {
            // Corners count from the bottom left clockwise, so index 3 is the bottom right. They
            // are world positions, hence transform.position and not localPosition.
            var c = target.worldCorners[3];
            handle.transform.position = c;
        };
        Label(panel, "ResizeHint", "drag the yellow handle", new Vector2(480f, -260f), 18, new Color(0.8f, 0.8f, 0.9f, 1f));

        // A caption too long for its box at size 30: it shrinks until it fits.
        var box = Sprite(panel, atlas, "white", ShrinkPosition, ShrinkWidth, ShrinkHeight, 2);
        box.color = new Color(0.22f, 0.25f, 0.35f, 1f);
        // Made with Widget and not with Label, because Label lets the box grow with its text, and
        // shrinking needs the fixed 240 x 40. Depth 3 puts it over the box at 2.
        var shrink = Widget<UILabel>(panel, "Shrink", ShrinkPosition, ShrinkWidth, ShrinkHeight, 3);
        shrink.overflowMethod = UILabel.Overflow.ShrinkContent;
        shrink.alignment = UITextPrinter.Alignment.Center;
        shrink.fontSize = 30;
        shrink.text = "This long caption shrinks to fit its box";

        var track = Sprite(panel, atlas, "button", new Vector2(200f, -300f), 300, 24);
        track.type = UIBasicSprite.Type.Sliced;
        track.color = new Color(0.4f, 0.4f, 0.5f, 1f);
        // Smaller than the track by 10 each way, so a rim of 5 units stays visible around it.
        // Depth 1 draws it over the track.
        var fill = Sprite(panel, atlas, "white", new Vector2(200f, -300f), 290, 14, 1);
        fill.type = UIBasicSprite.Type.Filled;
        fill.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        fill.color = new Color(0.3f, 0.85f, 0.4f, 1f);
        var slider = track.sceneObject.AddComponent<UISlider>();
        slider.foregroundWidget = fill;
        // Comes after foregroundWidget, so the slider already has a bar to fill: 0.65 x 290 =
        // 188.5 units. The bar's own fillAmount is left to the slider.
        slider.value = 0.65f;
        return panel;
    }

    /// <summary>
    /// Makes a root object with no parent, so each panel starts at the scene's origin. A higher
    /// depth draws over a lower one.
    /// </summary>
    private static UIPanel Panel(string name, int depth)
    {
        var panel = new SceneObject(name).AddComponent<UIPanel>();
        panel.depth = depth;
        return panel;
    }

    /// <summary>
    /// Parents first and then sets the local position, so the position counts from the parent's
    /// centre. The size goes in last, on the finished component.
    /// </summary>
    private static T Widget<T>(Component parent, string name, Vector2 position, int width, int height, int depth)
        where T : UIWidget
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var w = go.AddComponent<T>();
        w.depth = depth;
        w.SetDimensions(width, height);
        return w;
    }

    /// <summary>
    /// The sprite name is also the object's name, so several objects here are called "button" or
    /// "circle" and a lookup by name can't tell them apart. The name must be one that the atlas
    /// holds.
    /// </summary>
    private static UISprite Sprite(Component parent, UIAtlas atlas, string sprite, Vector2 position, int width, int height, int depth = 0)
    {
        var s = Widget<UISprite>(parent, sprite, position, width, height, depth);
        s.atlas = atlas;
        s.spriteName = sprite;
        return s;
    }

    private static UILabel Label(Component parent, string name, string text, Vector2 position, int size, Color color, int depth = 3)
    {
        // The 10 x 10 is only a starting size: ResizeFreely makes the label take the size of its
        // text. The default depth of 3 keeps labels above sprites, which default to 0.
        var l = Widget<UILabel>(parent, name, position, 10, 10, depth);
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.fontSize = size;
        l.color = color;
        l.text = text;
        return l;
    }
}
