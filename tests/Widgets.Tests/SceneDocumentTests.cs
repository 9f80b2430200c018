/*
 * Loads a whole screen from JSON and checks that the panel, sprite and label come out with the
 * document's values. The objects are found by name after one engine step, since panel membership,
 * processed text and the missing-sprite message are read as that step leaves them.
 */
using Tovra.Engine;

namespace Tovra.Widgets.Tests;

[Collection("Engine")]
public sealed class SceneDocumentTests
{
    /// <summary>
    /// Keys under "fields" are the components' field names, such as mDepth, while the test reads
    /// the values through properties such as depth. The sprite reaches its atlas by the "id" of
    /// another object in the document.
    /// </summary>
    private const string Screen = """
        {
          "name": "Shop",
          "objects": [
            { "id": "atlas", "name": "ShopAtlas", "components": [ { "type": "Tovra.Widgets.UIAtlas" } ] },
            {
              "name": "Panel",
              "components": [ { "type": "Tovra.Widgets.UIPanel", "fields": { "mDepth": 2, "clipping": "SoftClip", "mClipRange": [0, 0, 400, 300] } } ],
              "children": [
                { "name": "Buy", "components": [
                  { "type": "Tovra.Widgets.UISprite", "fields": { "mAtlas": { "$ref": "atlas" }, "mSpriteName": "button", "mWidth": 160, "mHeight": 48, "mDepth": 1, "mType": "Sliced" } },
                  { "type": "Tovra.Widgets.UIButton" }
                ] },
                { "name": "Title", "components": [
                  { "type": "Tovra.Widgets.UILabel", "fields": { "mText": "Shop", "mFontSize": 24, "mOverflow": "ResizeFreely", "mUseDanZiHuanHang": true } }
                ] }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void A_screen_document_places_panels_and_widgets_with_their_values()
    {
        using var engine = TestEngine.Start();
        SceneManager.LoadSceneFromJson(Screen, "Shop");
        engine.Step();
        var panel = SceneObject.Find("Panel")!.GetComponent<UIPanel>()!;
        Assert.Equal(2, panel.depth);
        Assert.True(panel.hasClipping);
        var buy = SceneObject.Find("Buy")!.GetComponent<UISprite>()!;
        Assert.Equal("ShopAtlas", buy.atlas!.name);
        Assert.Equal((160, 48, UIBasicSprite.Type.Sliced), (buy.width, buy.height, buy.type));
        Assert.Same(panel, buy.panel);
        // No field in the document asks for this, so it must be set by the components themselves.
        Assert.True(buy.raycastTarget);
        var title = SceneObject.Find("Title")!.GetComponent<UILabel>()!;
        // mUseDanZiHuanHang puts each character on a line of its own: four characters, three
        // breaks.
        Assert.Equal("S\nh\no\np", title.processedText);
        // The atlas has no "button" sprite: said once, nothing drawn, the frame goes on.
        Assert.True(engine.LogSink.Contains("'button' is not in atlas 'ShopAtlas'"));
        Assert.False(buy.geometry.hasVertices);
    }
}
