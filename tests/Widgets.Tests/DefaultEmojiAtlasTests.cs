/*
 * Guards the built-in emoji resources from two sides: the files on disk must equal byte for byte
 * what EmojiAtlasFiles builds in memory, and the default provider must load them and feed a label.
 * The second test goes from the provider's symbol list to the quads in the label's emoji texture.
 */
using Tovra.EmojiContent;
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

/// <summary>The emoji atlas the widget toolkit ships among its built-in resources, at "Emoji/Emoji".</summary>
[Collection("Engine")]
public sealed class DefaultEmojiAtlasTests
{
    [Fact]
    public void The_shipped_files_are_what_the_drawing_tool_writes()
    {
        using var engine = TestEngine.Start();
        var shipped = Path.Combine(Resources.RootPath, EmojiAtlasFiles.Folder);

        foreach (var (fileName, bytes) in EmojiAtlasFiles.Build())
        {
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, fileName))),
                fileName + " differs from what tools/EmojiContent draws: run it (dotnet run --project tools/EmojiContent -- src/Widgets/Resources)");
        }
    }

    [Fact]
    public void The_default_provider_loads_it_and_a_label_prints_its_emojis_with_its_texture()
    {
        using var engine = TestEngine.Start();
        var provider = DefaultEmojiProvider.instance;

        // The list is exact and ordered, so adding or renaming an emoji means changing it here
        // too.
        Assert.Equal(["[#bolt]", "[#coin]", "[#heart]", "[#laugh]", "[#sad]", "[#smile]", "[#star]", "[#wink]"], provider.GetAllEmojis().Select(e => e.symbol.sequence));
        Assert.Equal((256, 128), (provider.mainTexture!.width, provider.mainTexture.height));
        // Index 2 is the opening bracket, after "I" and the space.
        Assert.Equal("heart", provider.MatchEmoji("I [#heart] it", 2)?.spriteName);

        var panel = WidgetFixture.Panel();
        var label = new SceneObject("Label").AddComponent<UILabel>();
        label.transform.SetParent(panel.transform, worldPositionStays: false);
        label.width = 400;
        label.height = 60;
        label.useEmojis = true;
        label.text = "[#star] 3 [#coin]";
        engine.Step();
        engine.Step();

        var texture = label.emojiTexture!;
        Assert.Same(provider.mainTexture, texture.mainTexture);
        // Two emojis of four vertices each; the "3" between them adds none here.
        Assert.Equal(8, texture.geometry.verts.Count);
        // Each quad samples its own sprite of the atlas.
        var star = provider.atlas!.GetSprite("star")!;
        // The star comes first in the text, so the first four UVs are its own. One texel is 1/256,
        // about 0.004, so three decimals tell neighbouring columns apart.
        Assert.Equal(star.x / 256f, texture.geometry.uvs.Take(4).Min(uv => uv.x), 3);
    }
}
