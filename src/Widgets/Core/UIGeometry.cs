using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// The quads of one widget: filled in the widget's own space, then carried into its panel's space. Four
/// vertices per quad, in the order bottom-left, top-left, top-right, bottom-right. The lists are kept and
/// reused, so refilling allocates nothing once they have grown.
/// </summary>
public sealed class UIGeometry
{
    public readonly List<Vector3> verts = [];
    public readonly List<Vector2> uvs = [];
    public readonly List<Color> cols = [];

    /// <summary>The glyph page of each vertex of a label's glyph quads (empty for other widgets: page 0).</summary>
    internal readonly List<int> pages = [];

    /// <summary>Vertices in the panel's space, made by <see cref="ApplyTransform"/>.</summary>
    public readonly List<Vector3> panelVerts = [];

    public bool hasVertices => verts.Count > 0;

    public int quadCount => verts.Count / 4;

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        pages.Clear();
        panelVerts.Clear();
    }

    public void ApplyTransform(in Matrix4x4 widgetToPanel)
    {
        panelVerts.Clear();
        foreach (var v in verts)
        {
            panelVerts.Add(widgetToPanel.MultiplyPoint3x4(v));
        }
    }
}
