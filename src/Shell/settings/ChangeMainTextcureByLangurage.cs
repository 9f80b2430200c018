using System.Collections.Frozen;
using Tovra.Engine;

/// <summary>
/// Puts the texture made for the player's language on the materials of its object, when it is created and
/// every time it is enabled. A language with a texture slot but no texture set gets the English one; a language
/// without a slot changes nothing.
/// </summary>
public sealed class ChangeMainTextcureByLangurage : Script
{
    public Texture? ChineseSimpleTexture;
    public Texture? EnglishTexture;
    public Texture? ChineseTranditionalTexture;
    public Texture? KoreanTexture;
    public Texture? JanpaneseTexture;
    public Texture? GermanTexture;
    public Texture? FrenchTexture;
    public Texture? PortugueseTexture;
    public Texture? SpanishTexture;
    public Texture? ArabicaTexture;
    public Texture? RussiaTexture;
    public Texture? VietnamesevTexture;

    // Language names as the player language reports them; "Chines" and "def_cn" name simplified Chinese too.
    private static readonly FrozenDictionary<string, Func<ChangeMainTextcureByLangurage, Texture?>> TextureSlots =
        new Dictionary<string, Func<ChangeMainTextcureByLangurage, Texture?>>(StringComparer.Ordinal)
        {
            ["English"] = static c => c.EnglishTexture,
            ["Chinese"] = static c => c.ChineseSimpleTexture,
            ["Chines"] = static c => c.ChineseSimpleTexture,
            ["def_cn"] = static c => c.ChineseSimpleTexture,
            ["ChineseTraditional"] = static c => c.ChineseTranditionalTexture,
            ["Korean"] = static c => c.KoreanTexture,
            ["Japanese"] = static c => c.JanpaneseTexture,
            ["German"] = static c => c.GermanTexture,
            ["French"] = static c => c.FrenchTexture,
            ["Portuguese"] = static c => c.PortugueseTexture,
            ["Spanish"] = static c => c.SpanishTexture,
            ["Arabic"] = static c => c.ArabicaTexture,
            ["Russian"] = static c => c.RussiaTexture,
            ["Vietnamese"] = static c => c.VietnamesevTexture,
        }.ToFrozenDictionary(StringComparer.Ordinal);

    protected override void Awake() => ShowLanguageTexture();

    protected override void OnEnable() => ShowLanguageTexture();

    private void ShowLanguageTexture()
    {
        if (!TextureSlots.TryGetValue(GameLanguageIP.sysLanguage, out var slot))
        {
            return;
        }
        var texture = slot(this);
        if (texture is null || !texture)
        {
            texture = EnglishTexture;
        }
        MaterialTool.SetGameObjetAllMainTextcure(sceneObject, texture);
    }
}
