/*
 * Packs small generated PNGs into an atlas image with a JSON sprite list, then loads that pair
 * back through UIAtlasLoader and compares sprites and pixels. The failure test feeds the loader
 * absent paths and bad JSON and expects null plus a warning. Paths lie under the started engine's
 * data folder, and the engine's log sink is what the logging checks read.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class AtlasLoaderTests
{
    [Fact]
    public void A_folder_of_pngs_packs_into_files_that_load_back_as_the_same_atlas()
    {
        using var engine = TestEngine.Start();
        var folder = Path.Combine(engine.DataPath, "sprites");
        var output = Path.Combine(engine.DataPath, "packed");
        Directory.CreateDirectory(folder);
        var red = WidgetFixture.Solid(12, 8, new Color32(255, 0, 0, 255));
        File.WriteAllBytes(Path.Combine(folder, "red.png"), red.EncodeToPNG());
        File.WriteAllBytes(Path.Combine(folder, "blue.png"), WidgetFixture.Solid(6, 6, new Color32(0, 0, 255, 128)).EncodeToPNG());
        File.WriteAllText(Path.Combine(folder, "borders.json"), """{"red": [2, 1, 2, 1]}""");
        File.WriteAllText(Path.Combine(folder, "broken.png"), "not an image");

        Assert.True(UIAtlasLoader.PackFolder(folder, output, "Hud"));
        var atlas = UIAtlasLoader.FromPacked(Path.Combine(output, "Hud.png"), Path.Combine(output, "Hud.atlas.json"))!;
        // The names come back in alphabetical order although red.png was written first.
        Assert.Equal(["blue", "red"], atlas.spriteList.Select(s => s.name));
        var r = atlas.GetSprite("red")!;
        Assert.Equal((12, 8, 2, 1), (r.width, r.height, r.borderLeft, r.borderBottom));
        var texture = (Texture2D)atlas.texture!;
        // Three pixels in from the corner still lies inside the 12 × 8 sprite.
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)texture.GetPixel(r.x + 3, r.y + 3));
        var b = atlas.GetSprite("blue")!;
        Assert.Equal(128, ((Color32)texture.GetPixel(b.x + 1, b.y + 1)).a);
        // The unreadable PNG costs one log entry; packing still returned true above.
        Assert.Single(engine.LogSink.Entries, e => e.Message.Contains("broken.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Missing_or_malformed_atlas_content_is_logged_and_gives_none()
    {
        using var engine = TestEngine.Start();
        Assert.Null(UIAtlasLoader.FromFolder(Path.Combine(engine.DataPath, "nowhere"), "X"));
        Assert.Null(UIAtlasLoader.FromPacked(Path.Combine(engine.DataPath, "x.png"), Path.Combine(engine.DataPath, "x.atlas.json")));
        Assert.Null(UIAtlasLoader.ParseSpriteList("{\"sprites\": [{\"name\": 3}]}", "Bad"));
        // Counts every warning of the run, so one from engine startup would also break this.
        Assert.Equal(3, engine.LogSink.Entries.Count(e => e.Type == LogType.Warning));
    }
}
