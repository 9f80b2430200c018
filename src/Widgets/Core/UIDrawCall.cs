using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// One batch of a panel: consecutive widgets (in depth order) that share material, texture, shader and glyph
/// page, with their quads joined in the panel's space. The backend draws each batch with one call.
/// </summary>
public sealed class UIDrawCall
{
    internal readonly List<UIWidget> widgets = [];
    private Vector3[] vertexBuffer = new Vector3[64];
    private Vector2[] uvBuffer = new Vector2[64];
    private Color[] colorBuffer = new Color[64];
    private int[] pageBuffer = new int[64];

    internal UIDrawCall(UIPanel panel)
    {
        this.panel = panel;
    }

    public UIPanel panel { get; }

    public Material? baseMaterial { get; internal set; }

    public Texture? mainTexture { get; internal set; }

    public Shader? shader { get; internal set; }

    /// <summary>The label glyph page the quads sample, or -1.</summary>
    public int glyphPage { get; internal set; } = -1;

    public int depthStart { get; internal set; }

    public int depthEnd { get; internal set; }

    /// <summary>The quads must be joined again before the next draw.</summary>
    public bool isDirty { get; internal set; } = true;

    public int vertexCount { get; private set; }

    public ReadOnlySpan<Vector3> vertices => vertexBuffer.AsSpan(0, vertexCount);

    public ReadOnlySpan<Vector2> uvs => uvBuffer.AsSpan(0, vertexCount);

    public ReadOnlySpan<Color> colors => colorBuffer.AsSpan(0, vertexCount);

    /// <summary>The glyph page each vertex samples (labels' batches; 0 for everything else).</summary>
    public ReadOnlySpan<int> glyphPages => pageBuffer.AsSpan(0, vertexCount);

    public int widgetCount => widgets.Count;

    /// <summary>The name of the shader the batch draws with (material's, widget's or the plain one).</summary>
    public string shaderName => baseMaterial is { } m && m ? m.shader.name : shader is { } s && s ? s.name : UIShaders.Colored;

    internal bool Matches(UIWidget w) =>
        ReferenceEquals(baseMaterial, w.material) && ReferenceEquals(mainTexture, w.mainTexture) && ReferenceEquals(shader, w.shader) && glyphPage == w.glyphPage;

    internal void Begin(UIWidget w)
    {
        widgets.Clear();
        baseMaterial = w.material;
        mainTexture = w.mainTexture;
        shader = w.shader;
        glyphPage = w.glyphPage;
        depthStart = w.depth;
        isDirty = true;
    }

    internal void Add(UIWidget w)
    {
        widgets.Add(w);
        depthEnd = w.depth;
        w.drawCall = this;
    }

    /// <summary>Joins the widgets' panel-space quads into the batch's buffers.</summary>
    internal void Join()
    {
        var count = 0;
        foreach (var w in widgets)
        {
            if (w.isVisible)
            {
                count += w.geometry.panelVerts.Count;
            }
        }
        if (vertexBuffer.Length < count)
        {
            var size = Math.Max(count, vertexBuffer.Length * 2);
            vertexBuffer = new Vector3[size];
            uvBuffer = new Vector2[size];
            colorBuffer = new Color[size];
            pageBuffer = new int[size];
        }
        var at = 0;
        foreach (var w in widgets)
        {
            if (!w.isVisible)
            {
                continue;
            }
            var g = w.geometry;
            var n = Math.Min(g.panelVerts.Count, Math.Min(g.uvs.Count, g.cols.Count));
            for (var i = 0; i < n; i++)
            {
                vertexBuffer[at] = g.panelVerts[i];
                uvBuffer[at] = g.uvs[i];
                colorBuffer[at] = g.cols[i];
                pageBuffer[at] = i < g.pages.Count ? g.pages[i] : 0;
                at++;
            }
        }
        vertexCount = at - (at % 4);
        isDirty = false;
        UIPanel.batchFillCount++;
    }
}
