using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Fonts;
using EngineColor = Tovra.Engine.Color;
using Image = Tovra.Engine.Image;
using RColor = Raylib_cs.Color;
using RVector2 = System.Numerics.Vector2;
using Texture = Tovra.Engine.Texture;
using Texture2D = Raylib_cs.Texture2D;
using Vector3 = Tovra.Engine.Vector3;

namespace Tovra.Render.Ui;

/// <summary>
/// Draws every canvas over the frame, as a pass of the scene renderer after the 3D cameras: images and raw images
/// as quads, text through the font chain. The canvases take the size of the screen each pass draws on, so the
/// pointer hit tests of the next frame measure against what the player saw.
/// </summary>
public sealed class UiRenderPass : IRenderPass, IDisposable
{
    private readonly List<Graphic> graphics = [];
    private readonly TextRenderer text;
    private readonly GlyphService glyphs;
    private readonly bool ownGlyphs;
    private readonly Vector3[] corners = new Vector3[4];

    /// <summary>A pass drawing its text with <paramref name="glyphs"/> (shared with the widget pass), or with a service of its own.</summary>
    public UiRenderPass(GlyphService? glyphs = null)
    {
        ownGlyphs = glyphs is null;
        this.glyphs = glyphs ?? new GlyphService(new FontLibrary(), rasterise: true);
        text = new TextRenderer(this.glyphs);
        if (Raylib.IsWindowReady())
        {
            // The first frame's layout and hit tests already see the window, before anything was drawn.
            Canvas.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>Turns a raw image's texture (or an image's sprite) into a GPU texture; without one they draw as plain colour.</summary>
    public Func<Texture, Texture2D?>? TextureResolver { get; set; }

    /// <summary>Characters drawn in the last frame that no font had.</summary>
    public int MissingGlyphs => text.MissingGlyphs;

    /// <summary>Draws the canvases on a screen of the given pixel size, inside the backend's drawing block.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        Canvas.SetScreenSize(screenWidth, screenHeight);
        UiSystem.CollectGraphics(graphics);
        text.BeginFrame();
        // Glyphs first: any character new to an atlas is rasterised before anything is drawn.
        foreach (var graphic in graphics)
        {
            if (graphic is Text label && label.text.Length > 0)
            {
                text.Request(label.text, PixelSize(label));
            }
        }
        glyphs.RasterisePending();
        glyphs.UploadPages();
        foreach (var graphic in graphics)
        {
            switch (graphic)
            {
                case Text label:
                    DrawText(label);
                    break;
                case RawImage raw:
                    DrawImage(raw, raw.texture, raw.uvRect);
                    break;
                case Image image:
                    DrawImage(image, image.sprite, new Rect(0f, 0f, 1f, 1f));
                    break;
                default:
                    DrawQuad(graphic, ToRaylib(graphic.drawColor));
                    break;
            }
        }
    }

    public void Dispose()
    {
        if (ownGlyphs)
        {
            glyphs.Dispose();
        }
    }

    internal static RColor ToRaylib(EngineColor c) =>
        new((byte)MathF.Round(Mathf.Clamp01(c.r) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.g) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.b) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.a) * 255f));

    private static float PixelSize(Text label) => label.fontSize * ScaleOf(label.rectTransform.localToScreenMatrix);

    private static float ScaleOf(Matrix4x4 m) => MathF.Sqrt((m.m00 * m.m00) + (m.m10 * m.m10));

    private void DrawText(Text label)
    {
        if (label.text.Length == 0)
        {
            return;
        }
        var area = ScreenRect(label.rectTransform);
        text.Draw(label.text, area, PixelSize(label), ToRaylib(label.drawColor), label.alignment, label.horizontalOverflow == HorizontalWrapMode.Wrap, label.lineSpacing);
    }

    private void DrawImage(Graphic graphic, Texture? texture, Rect uv)
    {
        var tint = ToRaylib(graphic.drawColor);
        if (texture is not null && texture && TextureResolver?.Invoke(texture) is { } gpu)
        {
            var area = ScreenRect(graphic.rectTransform);
            // Engine textures keep their bottom row first (as meshes' texture coordinates expect), so the
            // GPU copy is upside down for the screen: a negative source height turns it the right way up.
            var source = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, -uv.height * gpu.Height);
            Raylib.DrawTexturePro(gpu, source, area, RVector2.Zero, 0f, tint);
            return;
        }
        DrawQuad(graphic, tint);
    }

    /// <summary>A filled quad through the four transformed corners, so rotation and scale show.</summary>
    private void DrawQuad(Graphic graphic, RColor color)
    {
        if (color.A == 0)
        {
            return;
        }
        graphic.rectTransform.GetScreenCorners(corners);
        var height = Canvas.screenHeight;
        var bl = new RVector2(corners[0].x, height - corners[0].y);
        var tl = new RVector2(corners[1].x, height - corners[1].y);
        var tr = new RVector2(corners[2].x, height - corners[2].y);
        var br = new RVector2(corners[3].x, height - corners[3].y);
        // The rasteriser wants counter-clockwise triangles on screen; a mirrored rectangle turns the order round.
        var cross = ((br.X - bl.X) * (tr.Y - bl.Y)) - ((br.Y - bl.Y) * (tr.X - bl.X));
        if (cross < 0f)
        {
            Raylib.DrawTriangle(bl, br, tr, color);
            Raylib.DrawTriangle(bl, tr, tl, color);
        }
        else
        {
            Raylib.DrawTriangle(bl, tr, br, color);
            Raylib.DrawTriangle(bl, tl, tr, color);
        }
    }

    /// <summary>The axis-aligned pixel rectangle (y down) around the transformed corners.</summary>
    private Rectangle ScreenRect(RectTransform rect)
    {
        rect.GetScreenCorners(corners);
        var minX = MathF.Min(MathF.Min(corners[0].x, corners[1].x), MathF.Min(corners[2].x, corners[3].x));
        var maxX = MathF.Max(MathF.Max(corners[0].x, corners[1].x), MathF.Max(corners[2].x, corners[3].x));
        var minY = MathF.Min(MathF.Min(corners[0].y, corners[1].y), MathF.Min(corners[2].y, corners[3].y));
        var maxY = MathF.Max(MathF.Max(corners[0].y, corners[1].y), MathF.Max(corners[2].y, corners[3].y));
        return new Rectangle(minX, Canvas.screenHeight - maxY, maxX - minX, maxY - minY);
    }
}
