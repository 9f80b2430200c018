namespace Tovra.Engine;

/// <summary>
/// A font by family name. The backend maps the family to font files and falls back per character
/// to families that have the glyph, so one text may mix scripts.
/// </summary>
public sealed class Font : EngineObject
{
    public Font(string familyName)
    {
        name = familyName;
    }

    /// <summary>The default sans-serif family with fallbacks for every script the game ships.</summary>
    public static Font Default { get; } = new("Noto Sans");
}
