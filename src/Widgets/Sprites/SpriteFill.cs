using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>The quads of the sprite types. Rectangles are left, bottom, right, top in local units.</summary>
internal static class SpriteFill
{
    public static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Color c)
    {
        verts.Add(new Vector3(d.x, d.y, 0f));
        verts.Add(new Vector3(d.x, d.w, 0f));
        verts.Add(new Vector3(d.z, d.w, 0f));
        verts.Add(new Vector3(d.z, d.y, 0f));
        uvs.Add(new Vector2(uv.xMin, uv.yMin));
        uvs.Add(new Vector2(uv.xMin, uv.yMax));
        uvs.Add(new Vector2(uv.xMax, uv.yMax));
        uvs.Add(new Vector2(uv.xMax, uv.yMin));
        for (var i = 0; i < 4; i++)
        {
            cols.Add(c);
        }
    }

    /// <summary>
    /// Nine pieces: the corners keep their size, the sides and the centre stretch. An advanced sprite can hide a
    /// side or the centre, or tile it at the size of the sprite's inner region (<paramref name="tile"/> is the
    /// whole sprite in pixels, its borders included): sides tile along their length, the centre both ways.
    /// </summary>
    public static void Sliced(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect outer, Rect inner, Vector4 border, Color c, UIBasicSprite? advanced, Vector2 tile = default)
    {
        // Borders that do not fit the widget shrink in proportion.
        var bl = border.x;
        var br = border.z;
        var bb = border.y;
        var bt = border.w;
        var w = d.z - d.x;
        var h = d.w - d.y;
        if (bl + br > w && bl + br > 0f)
        {
            var k = w / (bl + br);
            bl *= k;
            br *= k;
        }
        if (bb + bt > h && bb + bt > 0f)
        {
            var k = h / (bb + bt);
            bb *= k;
            bt *= k;
        }
        Span<float> xs = [d.x, d.x + bl, d.z - br, d.z];
        Span<float> ys = [d.y, d.y + bb, d.w - bt, d.w];
        Span<float> us = [outer.xMin, inner.xMin, inner.xMax, outer.xMax];
        Span<float> vs = [outer.yMin, inner.yMin, inner.yMax, outer.yMax];
        for (var col = 0; col < 3; col++)
        {
            for (var row = 0; row < 3; row++)
            {
                if (xs[col] == xs[col + 1] || ys[row] == ys[row + 1])
                {
                    continue;
                }
                var piece = advanced is null ? UIBasicSprite.AdvancedType.Sliced : Piece(advanced, col, row);
                if (piece == UIBasicSprite.AdvancedType.Invisible)
                {
                    continue;
                }
                var rect = new Vector4(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                var uv = Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]);
                if (piece == UIBasicSprite.AdvancedType.Tiled)
                {
                    // Only the middle column repeats across and only the middle row repeats up; a border stays one tile.
                    var tileW = col == 1 ? tile.x - border.x - border.z : rect.z - rect.x;
                    var tileH = row == 1 ? tile.y - border.y - border.w : rect.w - rect.y;
                    TileRect(verts, uvs, cols, rect, uv, new Vector2(tileW, tileH), c);
                }
                else
                {
                    Quad(verts, uvs, cols, rect, uv, c);
                }
            }
        }
    }

    /// <summary>The sprite repeated at its own size from the bottom-left; the last row and column are cut.</summary>
    public static void Tiled(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Vector2 tile, Color c)
    {
        if (tile.x < 1f || tile.y < 1f)
        {
            return;
        }
        TileRect(verts, uvs, cols, d, uv, tile, c);
    }

    /// <summary>Repeats <paramref name="uv"/> over <paramref name="d"/> in tiles of <paramref name="tile"/> units; a tile under one unit stretches instead.</summary>
    private static void TileRect(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Vector2 tile, Color c)
    {
        // Guards against a degenerate inner region (borders that fill the sprite), which would tile without end.
        tile.x = tile.x < 1f ? d.z - d.x : tile.x;
        tile.y = tile.y < 1f ? d.w - d.y : tile.y;
        for (var y = d.y; y < d.w - 0.001f; y += tile.y)
        {
            var y1 = Mathf.Min(y + tile.y, d.w);
            var v1 = uv.yMin + (uv.height * (y1 - y) / tile.y);
            for (var x = d.x; x < d.z - 0.001f; x += tile.x)
            {
                var x1 = Mathf.Min(x + tile.x, d.z);
                var u1 = uv.xMin + (uv.width * (x1 - x) / tile.x);
                Quad(verts, uvs, cols, new Vector4(x, y, x1, y1), Rect.MinMaxRect(uv.xMin, uv.yMin, u1, v1), c);
            }
        }
    }

    public static void Filled(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Color c, UIBasicSprite.FillDirection direction, float amount, bool invert)
    {
        if (amount <= 0.001f)
        {
            return;
        }
        switch (direction)
        {
            case UIBasicSprite.FillDirection.Horizontal:
            {
                var cut = (d.z - d.x) * amount;
                var ucut = uv.width * amount;
                var part = invert
                    ? (new Vector4(d.z - cut, d.y, d.z, d.w), Rect.MinMaxRect(uv.xMax - ucut, uv.yMin, uv.xMax, uv.yMax))
                    : (new Vector4(d.x, d.y, d.x + cut, d.w), Rect.MinMaxRect(uv.xMin, uv.yMin, uv.xMin + ucut, uv.yMax));
                Quad(verts, uvs, cols, part.Item1, part.Item2, c);
                return;
            }
            case UIBasicSprite.FillDirection.Vertical:
            {
                var cut = (d.w - d.y) * amount;
                var vcut = uv.height * amount;
                var part = invert
                    ? (new Vector4(d.x, d.w - cut, d.z, d.w), Rect.MinMaxRect(uv.xMin, uv.yMax - vcut, uv.xMax, uv.yMax))
                    : (new Vector4(d.x, d.y, d.z, d.y + cut), Rect.MinMaxRect(uv.xMin, uv.yMin, uv.xMax, uv.yMin + vcut));
                Quad(verts, uvs, cols, part.Item1, part.Item2, c);
                return;
            }
        }
        // Radial fills: sectors, each a rectangle with the centre at one corner, swept clockwise from the top.
        var mx = (d.x + d.z) * 0.5f;
        var my = (d.y + d.w) * 0.5f;
        var bl = new Vector2(d.x, d.y);
        var tl = new Vector2(d.x, d.w);
        var tr = new Vector2(d.z, d.w);
        var br = new Vector2(d.z, d.y);
        Span<Sector> sectors = stackalloc Sector[4];
        var count = 0;
        switch (direction)
        {
            case UIBasicSprite.FillDirection.Radial90:
                sectors[count++] = new Sector(bl, tl, tr, br);
                break;
            case UIBasicSprite.FillDirection.Radial180:
            {
                var bm = new Vector2(mx, d.y);
                var tm = new Vector2(mx, d.w);
                sectors[count++] = new Sector(bm, bl, tl, tm);
                sectors[count++] = new Sector(bm, tm, tr, br);
                break;
            }
            default:
            {
                var centre = new Vector2(mx, my);
                var tm = new Vector2(mx, d.w);
                var rm = new Vector2(d.z, my);
                var bm = new Vector2(mx, d.y);
                var lm = new Vector2(d.x, my);
                sectors[count++] = new Sector(centre, tm, tr, rm);
                sectors[count++] = new Sector(centre, rm, br, bm);
                sectors[count++] = new Sector(centre, bm, bl, lm);
                sectors[count++] = new Sector(centre, lm, tl, tm);
                break;
            }
        }
        for (var i = 0; i < count; i++)
        {
            var sector = invert ? sectors[count - 1 - i].Reversed : sectors[i];
            var t = Mathf.Clamp01((amount * count) - i);
            if (t <= 0f)
            {
                break;
            }
            sector.Emit(verts, uvs, cols, d, uv, c, t);
        }
    }

    /// <summary>Vertex colours shaded from the bottom colour to the top colour over the widget's height.</summary>
    public static void Gradient(List<Vector3> verts, List<Color> cols, int start, Vector4 d, Color bottom, Color top)
    {
        var h = d.w - d.y;
        for (var i = start; i < verts.Count; i++)
        {
            var t = h > 0f ? (verts[i].y - d.y) / h : 0f;
            cols[i] *= Color.Lerp(bottom, top, t);
        }
    }

    private static UIBasicSprite.AdvancedType Piece(UIBasicSprite s, int col, int row) => (col, row) switch
    {
        (1, 1) => s.centerType,
        (0, 1) => s.leftType,
        (2, 1) => s.rightType,
        (1, 0) => s.bottomType,
        (1, 2) => s.topType,
        _ => UIBasicSprite.AdvancedType.Sliced,
    };

    private readonly record struct Sector(Vector2 Centre, Vector2 From, Vector2 Corner, Vector2 To)
    {
        public Sector Reversed => new(Centre, To, Corner, From);

        /// <summary>The part of the sector swept by the fraction <paramref name="t"/> of its right angle, as one quad.</summary>
        public void Emit(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Color c, float t)
        {
            Vector2 p2, p3;
            if (t >= 1f)
            {
                p2 = Corner;
                p3 = To;
            }
            else
            {
                var angle = t * Mathf.PI * 0.5f;
                var tan = Mathf.Tan(angle);
                if (tan <= 1f)
                {
                    p2 = From + ((Corner - From) * tan);
                    p3 = p2;
                }
                else
                {
                    p2 = Corner;
                    p3 = To + ((Corner - To) / tan);
                }
            }
            Add(verts, uvs, cols, d, uv, c, Centre);
            Add(verts, uvs, cols, d, uv, c, From);
            Add(verts, uvs, cols, d, uv, c, p2);
            Add(verts, uvs, cols, d, uv, c, p3);
        }

        private static void Add(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 d, Rect uv, Color c, Vector2 p)
        {
            verts.Add(new Vector3(p.x, p.y, 0f));
            var u = d.z > d.x ? (p.x - d.x) / (d.z - d.x) : 0f;
            var v = d.w > d.y ? (p.y - d.y) / (d.w - d.y) : 0f;
            uvs.Add(new Vector2(uv.xMin + (u * uv.width), uv.yMin + (v * uv.height)));
            cols.Add(c);
        }
    }
}
