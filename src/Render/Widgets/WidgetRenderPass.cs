using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Fonts;
using Tovra.Widgets;
using RTexture = Raylib_cs.Texture2D;

namespace Tovra.Render.Widgets;

/// <summary>
/// Draws every widget panel over the frame, one draw call per batch (a label batch whose glyphs come from
/// several glyph pages switches texture per page). The labels were printed in the frame's update with the
/// glyph source the host gave the toolkit (<see cref="WidgetGlyphSource.Install"/>); this pass only sends the
/// glyph pages that changed and draws. Must run on the window's thread inside its drawing block.
/// </summary>
public sealed class WidgetRenderPass : IRenderPass, IDisposable
{
    private readonly GlyphService glyphs;
    private WidgetProgram? plain;
    private WidgetProgram? hsv;
    private WidgetProgram? labelMask;
    private readonly Func<Engine.Texture?, RTexture> resolve;
    /// <summary>
    /// Names already warned about, so ProgramFor logs an unknown shader once and not once per
    /// frame.
    /// </summary>
    private readonly HashSet<string> unknownShaders = new(StringComparer.Ordinal);

    public WidgetRenderPass(Func<Engine.Texture?, RTexture> textureResolver, GlyphService glyphs)
    {
        resolve = textureResolver;
        this.glyphs = glyphs;
        UIShaders.EnsureRegistered();
    }

    /// <summary>Batches drawn in the last frame: one draw call each (plus a texture switch per extra glyph page).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Glyph pages the labels use.</summary>
    public int GlyphPages => glyphs.PageCount;

    /// <summary>Compiles the plain program every screen draws with, ahead of the first frame.</summary>
    public void Prepare() => plain ??= Compile(UIShaders.Colored, WidgetShaderSources.Plain);

    public void Draw(int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        glyphs.UploadPages();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        var scale = UIRoot.pixelScale;
        var panels = UIPanel.list;
        for (var p = 0; p < panels.Count; p++)
        {
            var panel = panels[p];
            if (!panel.isActiveAndEnabled)
            {
                continue;
            }
            var m = panel.transform.localToWorldMatrix;
            var origin = m.MultiplyPoint3x4(Engine.Vector3.zero);
            var lossy = panel.transform.lossyScale;
            var screen = new System.Numerics.Vector4((origin.x * scale) + (screenWidth * 0.5f), (origin.y * scale) + (screenHeight * 0.5f), lossy.x * scale, lossy.y * scale);
            var r = panel.finalClipRegion;
            var clip = new System.Numerics.Vector4(r.x, r.y, r.z * 0.5f, r.w * 0.5f);
            var soft = new System.Numerics.Vector4(panel.clipSoftness.x, panel.clipSoftness.y, panel.hasClipping ? 1f : 0f, 0f);
            foreach (var batch in panel.batches)
            {
                if (batch.vertexCount > 0)
                {
                    DrawBatch(batch, in m, screen, clip, soft, scale, screenWidth, screenHeight);
                }
            }
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        plain?.Dispose();
        hsv?.Dispose();
        labelMask?.Dispose();
    }

    private void DrawBatch(UIDrawCall batch, in Engine.Matrix4x4 toWorld, System.Numerics.Vector4 screen, System.Numerics.Vector4 clip, System.Numerics.Vector4 soft, float scale, int width, int height)
    {
        var program = ProgramFor(batch.shaderName);
        var isGlyphs = batch.glyphPage >= 0;
        var texture = isGlyphs ? default : resolve(batch.mainTexture);
        Raylib.BeginShaderMode(program.Shader);
        program.ApplyPanel(screen, clip, soft);
        program.ApplyMaterial(batch.baseMaterial, resolve, texture.Width, texture.Height);
        var verts = batch.vertices;
        var uvs = batch.uvs;
        var cols = batch.colors;
        var pages = batch.glyphPages;
        var page = -1;
        if (!isGlyphs)
        {
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
        }
        for (var q = 0; q + 3 < verts.Length; q += 4)
        {
            if (isGlyphs)
            {
                var quadPage = pages[q];
                if (quadPage != page)
                {
                    if (page >= 0)
                    {
                        Rlgl.End();
                    }
                    page = quadPage;
                    Rlgl.SetTexture(page < glyphs.PageCount ? glyphs.PageTexture(page).Id : Rlgl.GetTextureIdDefault());
                    Rlgl.Begin((int)DrawMode.Quads);
                }
            }
            for (var k = 0; k < 4; k++)
            {
                var i = q + k;
                var c = cols[i];
                Rlgl.Color4ub(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
                Rlgl.TexCoord2f(uvs[i].x, uvs[i].y);
                var w = toWorld.MultiplyPoint3x4(verts[i]);
                Rlgl.Vertex2f((w.x * scale) + (width * 0.5f), (height * 0.5f) - (w.y * scale));
            }
        }
        if (!isGlyphs || page >= 0)
        {
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    private WidgetProgram ProgramFor(string shaderName)
    {
        // Each program is compiled when a batch first needs it, off the first frame's path.
        var plainProgram = plain ??= Compile(UIShaders.Colored, WidgetShaderSources.Plain);
        var program = shaderName switch
        {
            UIShaders.ColoredHsv => hsv ??= Compile(UIShaders.ColoredHsv, WidgetShaderSources.Hsv),
            UIShaders.LabelMask => labelMask ??= Compile(UIShaders.LabelMask, WidgetShaderSources.LabelMask),
            UIShaders.Colored => plainProgram,
            _ => null,
        };
        if (program is null && unknownShaders.Add(shaderName))
        {
            Log.Warning($"UI shader '{shaderName}' has no program; its widgets draw with '{UIShaders.Colored}'.");
        }
        program ??= plainProgram;
        return program.Valid ? program : plainProgram;
    }

    private static WidgetProgram Compile(string name, string fragment)
    {
        var program = new WidgetProgram(name, fragment);
        if (!program.Valid)
        {
            Log.Error($"The UI program of shader '{program.Name}' did not compile; its widgets draw with the plain one.");
        }
        return program;
    }

    /// <summary>
    /// Clamps before scaling so the cast cannot overflow: 1.2 gives 255, and 0.5 gives 127.5,
    /// rounded to 128.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}
