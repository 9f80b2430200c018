using Tovra.Engine;

namespace Tovra.Scenes.Effects;

/// <summary>Keeps a UI label over a point of the world as the given camera sees it.</summary>
internal sealed class StageLabel : Script
{
    public Camera? view;
    public Transform? anchor;
    public Vector3 offset;
    public Canvas? canvas;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (!view || !anchor || !canvas || rect is null)
        {
            return;
        }
        var screen = view!.WorldToScreenPoint(anchor!.position + offset);
        var scale = canvas!.scaleFactor;
        rect.anchoredPosition = new Vector2((screen.x - (Screen.width * 0.5f)) / scale, (screen.y - (Screen.height * 0.5f)) / scale);
    }
}
