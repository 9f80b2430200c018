/*
 * Builds minimal widget scenes that tests can draw. Panel makes the root, Atlas packs three solid
 * textures from Solid, and Sprite goes through Add to hang a sized widget below a component. A
 * test therefore needs a panel and an atlas before it can ask for a sprite.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

/// <summary>Small scenes for widget tests: a panel, a generated atlas, and widgets under them.</summary>
internal static class WidgetFixture
{
    public static UIPanel Panel(string name = "Panel", int depth = 0)
    {
        var panel = new SceneObject(name).AddComponent<UIPanel>();
        panel.depth = depth;
        return panel;
    }

    /// <summary>An atlas with "white" (16 × 16), "frame" (32 × 32, borders 8) and "smile" (16 × 16).</summary>
    public static UIAtlas Atlas(string name = "Test")
    {
        var white = Solid(16, 16, new Color32(255, 255, 255, 255));
        var frame = Solid(32, 32, new Color32(200, 100, 50, 255));
        var smile = Solid(16, 16, new Color32(255, 220, 0, 255));
        // Textures and names pair up by index, while borders are looked up by name, so only
        // "frame" gets an entry.
        return UIAtlasLoader.Pack(name, [white, frame, smile], ["white", "frame", "smile"], new Dictionary<string, int[]> { ["frame"] = [8, 8, 8, 8] });
    }

    public static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        // One entry per pixel: 16 × 16 gives 256.
        var pixels = new Color32[w * h];
        Array.Fill(pixels, c);
        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    public static T Add<T>(Component parent, string name, int depth = 0, int width = 100, int height = 100)
        where T : UIWidget
    {
        var go = new SceneObject(name);
        // The parent is set without keeping the world position, so the widget starts at its local
        // position under the parent.
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        var w = go.AddComponent<T>();
        w.depth = depth;
        w.SetDimensions(width, height);
        return w;
    }

    public static UISprite Sprite(Component parent, UIAtlas atlas, string sprite, int depth = 0, int width = 100, int height = 100)
    {
        var s = Add<UISprite>(parent, sprite, depth, width, height);
        s.atlas = atlas;
        s.spriteName = sprite;
        return s;
    }
}
