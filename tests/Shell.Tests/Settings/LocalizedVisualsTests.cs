/*
 * Tests two components that adapt a scene to the player's language: TarqLocalizationUIChanger
 * leaves one child object active, and ChangeMainTextcureByLangurage swaps the main texture of
 * renderers. Logo and Sign build the scene and fill the language fields by reflection, naming
 * objects and textures after their field so that a test can compare names. The tests set the
 * language first and then wake the component. The first component acts once, during an engine
 * step, while the second acts whenever it is enabled.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Settings;

[Collection("Engine")]
public sealed class LocalizedVisualsTests
{
    /// <summary>
    /// Must match the public field names of the component letter for letter, since Logo looks them
    /// up by reflection. The same names serve as expected values in the tests.
    /// </summary>
    private static readonly string[] ObjectFields =
        ["gobjCn", "gobjEn", "gobjHk", "gobjKR", "gobjJp", "gobjGerman", "gobjFR", "gobjPortuguese", "gobjSPA", "gobjAR", "gobjRUA", "gobjVIE"];

    /// <summary>
    /// A logo with one child per language field (named after the field), all shown to begin with; a null
    /// <paramref name="chineseBuild"/> leaves the flag at its default.
    /// </summary>
    private static (TarqLocalizationUIChanger Changer, SceneObject[] Children) Logo(bool? chineseBuild, params string[] unset)
    {
        var logo = new SceneObject("Logo");
        var changer = logo.AddComponent<TarqLocalizationUIChanger>();
        // Without a value the flag is not touched at all, so the default test sees what the
        // component itself sets.
        if (chineseBuild is { } flag)
        {
            changer.ChineseVersionJustShowCn = flag;
        }
        var children = new List<SceneObject>();
        // A field listed in unset stays null and gets no child, which is how the fallback tests
        // make an object missing.
        foreach (var field in ObjectFields.Where(f => !unset.Contains(f)))
        {
            var child = new SceneObject(field);
            child.transform.SetParent(logo.transform, worldPositionStays: false);
            typeof(TarqLocalizationUIChanger).GetField(field)!.SetValue(changer, child);
            children.Add(child);
        }
        return (changer, [.. children]);
    }

    /// <summary>
    /// Reads activeSelf, the child's own switch, and keeps the order of the children.
    /// </summary>
    private static string[] Shown(SceneObject[] children) => [.. children.Where(c => c.activeSelf).Select(c => c.name)];

    [Theory]
    [InlineData("Chinese", "gobjCn")]
    [InlineData("ChineseSimplified", "gobjCn")] // the player language reports it as Chinese
    [InlineData("ChineseTraditional", "gobjHk")]
    [InlineData("Arabic", "gobjAR")]
    [InlineData("French", "gobjFR")]
    [InlineData("German", "gobjGerman")]
    [InlineData("Japanese", "gobjJp")]
    [InlineData("Korean", "gobjKR")]
    [InlineData("Portuguese", "gobjPortuguese")]
    [InlineData("Russian", "gobjRUA")]
    [InlineData("Spanish", "gobjSPA")]
    [InlineData("Vietnamese", "gobjVIE")]
    [InlineData("English", "gobjEn")]
    [InlineData("Hindi", "gobjEn")]
    [InlineData("Italian", "gobjEn")]
    public void The_ui_changer_shows_only_the_object_of_the_players_language(string language, string expected)
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage(language);
        var (_, children) = Logo(chineseBuild: false);

        // The children are all active until this step; the component does its work in the first
        // frame, so the language has to be set before it.
        engine.Step();

        Assert.Equal([expected], Shown(children));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    [InlineData("ChineseTraditional")]
    public void By_default_the_chinese_object_shows_whatever_the_language(string language)
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage(language);
        // No value is passed for the flag, and its default makes the component show the Chinese
        // object without regard to the language.
        var (_, children) = Logo(chineseBuild: null);

        engine.Step();

        Assert.Equal(["gobjCn"], Shown(children));
    }

    /// <summary>
    /// Korean without its object shows the English one. Arabic with both missing shows nothing, and
    /// neither does Chinese, although gobjEn is there. Hindi has no object of its own and starts
    /// from the English one, so it also ends with nothing.
    /// </summary>
    [Theory]
    [InlineData("Korean", new[] { "gobjKR" }, "gobjEn")]
    [InlineData("Arabic", new[] { "gobjAR", "gobjEn" }, null)]
    [InlineData("Chinese", new[] { "gobjCn" }, null)] // Chinese falls back to nothing
    [InlineData("Hindi", new[] { "gobjEn", "gobjVIE", "gobjHk" }, null)]
    public void A_missing_object_falls_back_to_the_english_one_except_for_chinese_and_missing_ones_are_passed_over(
        string language, string[] unset, string? expected)
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage(language);
        var (_, children) = Logo(chineseBuild: false, unset);

        engine.Step();

        Assert.Equal(expected is null ? [] : [expected], Shown(children));
        // Showing nothing is not enough: a null field that led to a logged exception or error
        // while the others were being hidden would fail here.
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    [Fact]
    public void The_ui_changer_acts_once_and_leaves_later_language_changes_alone()
    {
        using var engine = TestEngine.Start();
        // The language comes from the device here, because no choice has been stored yet.
        ApplicationHost.SystemLanguageOverride = SystemLanguage.French;
        var (changer, children) = Logo(chineseBuild: false);
        engine.Step();
        Assert.Equal(["gobjFR"], Shown(children));

        GameLanguageIP.SetPlayerLanguage("German");
        // Switching the component off and on, followed by three more frames, gives it the chance
        // to act again; the French object must still be the one shown.
        changer.enabled = false;
        changer.enabled = true;
        engine.Step(1f, frames: 3);

        Assert.Equal(["gobjFR"], Shown(children));
    }

    /// <summary>
    /// The spellings are those of the component's fields, odd ones included. Correcting one here
    /// alone would make GetField return null and the setup fail.
    /// </summary>
    private static readonly string[] TextureFields =
    [
        "ChineseSimpleTexture", "EnglishTexture", "ChineseTranditionalTexture", "KoreanTexture", "JanpaneseTexture", "GermanTexture",
        "FrenchTexture", "PortugueseTexture", "SpanishTexture", "ArabicaTexture", "RussiaTexture", "VietnamesevTexture",
    ];

    /// <summary>
    /// A sign with a texture per field (named after it) and a plain textured material on a mesh renderer. It is
    /// built inactive, as a scene fills its fields before it wakes; activate it to wake it.
    /// </summary>
    private static (ChangeMainTextcureByLangurage Changer, MeshRenderer Renderer) Sign(params string[] unset)
    {
        var sign = new SceneObject("Sign");
        // Adding a component to an active object would enable it at once, before the textures
        // below are assigned.
        sign.SetActive(false);
        var renderer = sign.AddComponent<MeshRenderer>();
        // The name Original marks a texture that nobody has replaced, which the tests use to
        // recognise an unchanged material.
        renderer.sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { name = "Sign", mainTexture = new Texture2D(1, 1) { name = "Original" } };
        var changer = sign.AddComponent<ChangeMainTextcureByLangurage>();
        foreach (var field in TextureFields.Where(f => !unset.Contains(f)))
        {
            typeof(ChangeMainTextcureByLangurage).GetField(field)!.SetValue(changer, new Texture2D(2, 2) { name = field });
        }
        return (changer, renderer);
    }

    [Theory]
    [InlineData("English", "EnglishTexture")]
    [InlineData("Chinese", "ChineseSimpleTexture")]
    [InlineData("ChineseSimplified", "ChineseSimpleTexture")]
    [InlineData("ChineseTraditional", "ChineseTranditionalTexture")]
    [InlineData("Korean", "KoreanTexture")]
    [InlineData("Japanese", "JanpaneseTexture")]
    [InlineData("German", "GermanTexture")]
    [InlineData("French", "FrenchTexture")]
    [InlineData("Portuguese", "PortugueseTexture")]
    [InlineData("Spanish", "SpanishTexture")]
    [InlineData("Arabic", "ArabicaTexture")]
    [InlineData("Russian", "RussiaTexture")]
    [InlineData("Vietnamese", "VietnamesevTexture")]
    [InlineData("Hindi", "Original")] // no texture slot: nothing changes
    [InlineData("Italian", "Original")]
    public void The_texture_changer_puts_the_texture_of_the_players_language_on_its_object(string language, string expected)
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage(language);
        var (changer, renderer) = Sign();
        // Taken before the object wakes, so that the shared material can be checked after the
        // change.
        var shared = renderer.sharedMaterial!;

        // Activating is enough and no step follows: the texture is set as soon as the component is
        // enabled.
        changer.sceneObject.SetActive(true);

        Assert.Equal(expected, renderer.material!.mainTexture!.name);
        // The change goes to the renderer's own material. Changing the shared one would alter
        // other objects that use it.
        Assert.Equal("Original", shared.mainTexture!.name);
    }

    /// <summary>
    /// Unlike the UI changer, Chinese falls back to English here as well. A language with a slot
    /// but no texture thus differs from Hindi, which has no slot and leaves the original in place.
    /// </summary>
    [Theory]
    [InlineData("Korean", new[] { "KoreanTexture" }, "EnglishTexture")]
    [InlineData("Chinese", new[] { "ChineseSimpleTexture" }, "EnglishTexture")]
    [InlineData("English", new[] { "EnglishTexture" }, null)] // nothing to fall back to: the texture is taken off
    public void A_language_slot_without_a_texture_takes_the_english_one(string language, string[] unset, string? expected)
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage(language);
        var (changer, renderer) = Sign(unset);

        changer.sceneObject.SetActive(true);

        // With neither texture present the main texture becomes null instead of staying Original,
        // so the name is null too.
        Assert.Equal(expected, renderer.material!.mainTexture?.name);
    }

    [Fact]
    public void Every_renderer_under_the_object_takes_the_texture_and_a_later_language_shows_at_the_next_enable()
    {
        using var engine = TestEngine.Start();
        GameLanguageIP.SetPlayerLanguage("English");
        var (changer, renderer) = Sign();
        var skinnedChild = new SceneObject("Cloth");
        skinnedChild.transform.SetParent(changer.transform, worldPositionStays: false);
        // The child stays inactive for the whole test, which shows that the search for renderers
        // includes inactive objects.
        skinnedChild.SetActive(false);
        var skinned = skinnedChild.AddComponent<SkinnedMeshRenderer>();
        // This material and the particle one start without a texture, so any name found later was
        // put there by the component.
        skinned.sharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")!);
        var sparks = new SceneObject("Sparks");
        sparks.transform.SetParent(changer.transform, worldPositionStays: false);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.renderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);
        changer.sceneObject.SetActive(true);

        Assert.Equal(["EnglishTexture", "EnglishTexture", "EnglishTexture"],
            new[] { renderer.material!, skinned.material!, particles.renderer.material! }.Select(m => m.mainTexture!.name));

        GameLanguageIP.SetPlayerLanguage("Arabic");
        // Two frames pass with the new language and nothing changes, as the component does not
        // watch for it.
        engine.Step(1f, frames: 2);
        Assert.Equal("EnglishTexture", renderer.material!.mainTexture!.name);
        // Enabling again reads the language anew and goes through the renderers once more, the
        // inactive child included.
        changer.enabled = false;
        changer.enabled = true;
        Assert.Equal("ArabicaTexture", renderer.material!.mainTexture!.name);
        Assert.Equal("ArabicaTexture", skinned.material!.mainTexture!.name);
    }
}
