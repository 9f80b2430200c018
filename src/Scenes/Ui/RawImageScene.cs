using Tovra.Engine;

namespace Tovra.Scenes.Ui;

/// <summary>A canvas filled with one raw image of a 2 x 2 texture, red on top and blue below: shows that textures are drawn the right way up.</summary>
public static class RawImageScene
{
    public const string Name = "raw-image";

    public static readonly Color32 Top = new(220, 30, 30, 255);
    public static readonly Color32 Bottom = new(30, 30, 220, 255);

    public static RawImage Build()
    {
        // Engine textures store their bottom row first.
        var texture = new Texture2D(2, 2);
        texture.SetPixels32([Bottom, Bottom, Top, Top]);
        texture.Apply();
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>().Stretch(Vector2.zero, Vector2.zero);
        var image = root.AddComponent<RawImage>();
        image.texture = texture;
        return image;
    }
}
