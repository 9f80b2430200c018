using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Labels of the effects stage on a UI canvas, each anchored where a world point appears through the stage's camera.</summary>
public sealed class EffectsLabels
{
    private static readonly Color Ink = new(0.85f, 0.88f, 0.95f, 1f);
    private readonly Camera camera;
    private readonly Canvas canvas;

    private EffectsLabels(Camera camera, Canvas canvas)
    {
        this.camera = camera;
        this.canvas = canvas;
    }

    internal static EffectsLabels Create(Camera camera)
    {
        var canvas = new SceneObject("Effects labels").AddComponent<Canvas>();
        canvas.sceneObject.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        return new EffectsLabels(camera, canvas);
    }

    /// <summary>A label centred where <paramref name="world"/> appears on the screen.</summary>
    public void Add(string text, Vector3 world)
    {
        var viewport = camera.WorldToViewportPoint(world);
        var gobj = new SceneObject("Label " + text);
        gobj.transform.SetParent(canvas.transform, false);
        var rect = gobj.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(viewport.x, viewport.y);
        rect.sizeDelta = new Vector2(420f, 30f);
        rect.anchoredPosition = Vector2.zero;
        var label = gobj.AddComponent<Text>();
        label.text = text;
        label.fontSize = 17;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Ink;
        label.raycastTarget = false;
    }
}
