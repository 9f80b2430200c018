/*
 * Checks the geometry that sprites build for each drawing type, along with gradients, missing
 * sprites and atlas edits. Every test sets up a sprite, steps the engine so that the panel fills
 * it, and then reads quads, positions, texture coordinates or colours from its geometry. Vertices
 * come in fours, one group per quad, centred on the widget. The fixture's sprites are 100 × 100
 * unless a size is given. Area and Triangle measure the filled shapes.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class SpriteTypeTests
{
    /// <summary>
    /// Simple is one quad and sliced is 3 × 3. Tiled repeats the 32 × 32 "frame" over 128 × 128, so
    /// 4 × 4 = 16.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.Type.Simple, 1)]
    [InlineData(UIBasicSprite.Type.Sliced, 9)]
    [InlineData(UIBasicSprite.Type.Tiled, 16)]
    public void Sprite_types_build_their_quads(UIBasicSprite.Type type, int quads)
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "frame", width: 128, height: 128);
        s.type = type;
        engine.Step();
        Assert.Equal(quads, s.geometry.quadCount);
    }

    [Fact]
    public void Sliced_corners_keep_their_border_and_advanced_can_hide_the_centre()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "frame", width: 200, height: 100);
        s.type = UIBasicSprite.Type.Sliced;
        engine.Step();
        var xs = s.geometry.verts.Select(v => v.x).Distinct().Order().ToArray();
        // Half of 200 is 100, and the border of 8 puts the inner edges at ±92, unstretched.
        Assert.Equal([-100f, -92f, 92f, 100f], xs);

        s.type = UIBasicSprite.Type.Advanced;
        s.centerType = UIBasicSprite.AdvancedType.Invisible;
        s.MarkAsChanged();
        engine.Step();
        // The nine sliced quads without the centre one.
        Assert.Equal(8, s.geometry.quadCount);
    }

    // "frame" is 32 × 32 with borders of 8, so its inner region is 16 × 16; at 200 × 100 the centre is 184 × 84:
    // 12 columns by 6 rows of tiles, the last ones cut.
    [Theory]
    [InlineData(true, false, 8 + 72)]
    [InlineData(false, true, 4 + 1 + (2 * 6) + (2 * 12))]
    [InlineData(true, true, 4 + (2 * 6) + (2 * 12) + 72)]
    public void Advanced_tiled_sides_and_centre_repeat_the_inner_region(bool centreTiled, bool sidesTiled, int quads)
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var s = WidgetFixture.Sprite(WidgetFixture.Panel(), atlas, "frame", width: 200, height: 100);
        s.type = UIBasicSprite.Type.Advanced;
        var sides = sidesTiled ? UIBasicSprite.AdvancedType.Tiled : UIBasicSprite.AdvancedType.Sliced;
        s.centerType = centreTiled ? UIBasicSprite.AdvancedType.Tiled : UIBasicSprite.AdvancedType.Sliced;
        (s.leftType, s.rightType, s.bottomType, s.topType) = (sides, sides, sides, sides);
        engine.Step();
        // Tiled centre only: 8 border quads + 72 = 80. Tiled sides only: 4 corners + 1 centre + 2
        // × 6 left and right + 2 × 12 bottom and top = 41. Both: 4 + 12 + 24 + 72 = 112.
        Assert.Equal(quads, s.geometry.quadCount);

        var xs = s.geometry.verts.Select(v => v.x).Distinct().Order().ToArray();
        var ys = s.geometry.verts.Select(v => v.y).Distinct().Order().ToArray();
        // Left edge, end of the border, then the end of the first whole tile: -92 + 16 = -76. The
        // rows go the same way: -50, -42, -26.
        Assert.Equal([-100f, -92f, -76f], xs[..3]);
        Assert.Equal(92f, xs[^2]);
        Assert.Equal([-50f, -42f, -26f], ys[..3]);
        // A whole tile spans the inner region's texture coordinates; the cut tile at the end only part of them.
        var sprite = atlas.GetSprite("frame")!;
        var texture = atlas.texture!;
        var innerWidth = 16f / texture.width;
        // Takes the quads lying between the left and right borders, bottom and top sides included,
        // and measures how much texture each spans from corner 0 to the opposite corner 2.
        var tileWidths = Enumerable.Range(0, s.geometry.quadCount)
            .Where(q => s.geometry.verts[q * 4].x >= -92f && s.geometry.verts[(q * 4) + 2].x <= 92f)
            .Select(q => s.geometry.uvs[(q * 4) + 2].x - s.geometry.uvs[q * 4].x)
            .ToArray();
        Assert.Contains(tileWidths, w => Math.Abs(w - innerWidth) < 1e-5f);
        // 184 = 11 × 16 + 8, so the twelfth column is cut to half a tile and must show half the
        // texture instead of squeezing in all of it.
        Assert.Contains(tileWidths, w => Math.Abs(w - (innerWidth * 0.5f)) < 1e-5f);
        Assert.All(tileWidths, w => Assert.InRange(w, 0f, innerWidth + 1e-5f));
        // Where the border ends at x = -92, the texture must be 8 pixels into the sprite, so
        // border and tiles meet without a seam.
        Assert.Equal(sprite.x + 8, (int)Math.Round(s.geometry.uvs.Where((_, i) => s.geometry.verts[i].x == -92f).Min(uv => uv.x) * texture.width));
    }

    [Theory]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.5f, false, 5000f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, 0.25f, true, 2500f)]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.5f, false, 5000f)]
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.5f, false, 5000f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.25f, false, 2500f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.125f, true, 1250f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 1f, false, 10000f)]
    public void Filled_sprites_cover_the_filled_share_of_their_area(UIBasicSprite.FillDirection direction, float amount, bool invert, float area)
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "white");
        s.type = UIBasicSprite.Type.Filled;
        s.fillDirection = direction;
        s.fillAmount = amount;
        s.invert = invert;
        engine.Step();
        // The full sprite covers 100 × 100 = 10000, so the expected area is that times the fill
        // amount: 0.125 gives 1250. Inverting changes which part is covered, not how much. The
        // comparison rounds to whole units.
        Assert.Equal(area, Area(s.geometry.verts), 0);
    }

    [Fact]
    public void Radial_360_fill_starts_at_the_top_and_runs_clockwise()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "white");
        s.type = UIBasicSprite.Type.Filled;
        // The fill direction is left at its default here. A fill running the other way would land
        // at negative x, and one starting at the bottom at negative y; the small tolerance below
        // allows for rounding.
        s.fillAmount = 0.25f;
        engine.Step();
        // A quarter covers the top-right quadrant only.
        Assert.All(s.geometry.verts, v => Assert.True(v.x >= -0.001f && v.y >= -0.001f));
    }

    [Fact]
    public void Gradient_shades_from_bottom_to_top()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "white");
        s.applyGradient = true;
        s.gradientBottom = new Color(0f, 0f, 0f, 1f);
        engine.Step();
        // Vertex 0 is at the bottom and vertex 1 above it. Only the bottom colour was set, so the
        // top keeps its white.
        Assert.Equal(Color.black, s.geometry.cols[0]);
        Assert.Equal(Color.white, s.geometry.cols[1]);
    }

    [Fact]
    public void A_missing_atlas_or_sprite_name_is_logged_once_and_draws_nothing()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var missing = WidgetFixture.Sprite(panel, atlas, "nope");
        var orphan = WidgetFixture.Add<UISprite>(panel, "orphan");
        engine.Step();
        // Marking both makes the next step fill them a second time, which is what shows that the
        // messages are not repeated.
        missing.MarkAsChanged();
        orphan.MarkAsChanged();
        engine.Step();
        Assert.False(missing.geometry.hasVertices);
        Assert.False(orphan.geometry.hasVertices);
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("'nope' is not in atlas", StringComparison.Ordinal));
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("has no atlas", StringComparison.Ordinal));
    }

    /// <summary>Summed area of the quads (each split into two triangles).</summary>
    private static float Area(List<Vector3> v)
    {
        var sum = 0f;
        // Steps quad by quad and ignores an incomplete group at the end; an empty list gives 0.
        // Overlapping quads would count twice.
        for (var i = 0; i + 3 < v.Count; i += 4)
        {
            // A quad with two corners in one place still measures correctly, as one of its
            // triangles then has area 0.
            sum += Triangle(v[i], v[i + 1], v[i + 2]) + Triangle(v[i], v[i + 2], v[i + 3]);
        }
        return sum;
    }

    /// <summary>
    /// Half the cross product of two edges, with z ignored. The absolute value makes the winding
    /// irrelevant: (0, 0), (0, 100), (100, 100) gives -10000, hence 5000.
    /// </summary>
    private static float Triangle(Vector3 a, Vector3 b, Vector3 c) => Mathf.Abs(((b.x - a.x) * (c.y - a.y)) - ((c.x - a.x) * (b.y - a.y))) * 0.5f;

    [Fact]
    public void A_changed_atlas_refills_its_sprites()
    {
        using var engine = TestEngine.Start();
        var atlas = WidgetFixture.Atlas();
        var panel = WidgetFixture.Panel();
        var s = WidgetFixture.Sprite(panel, atlas, "smile");
        engine.Step();
        var before = s.geometry.uvs[0];
        // Edits the atlas entry in place. The sprite itself is never marked; the refill has to
        // reach it through the atlas's own MarkAsChanged.
        atlas.GetSprite("smile")!.x += 4;
        atlas.MarkAsChanged();
        engine.Step();
        Assert.NotEqual(before, s.geometry.uvs[0]);
    }
}
