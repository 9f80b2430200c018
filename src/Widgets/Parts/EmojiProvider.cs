using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>Finds emoji sequences in label text and names the sprites they print as.</summary>
public abstract class EmojiProvider
{
    /// <summary>Carried for providers that filter symbols; the default provider does not use it.</summary>
    public Func<string, UITextSymbol, bool>? emojiFilter;

    /// <summary>The texture the emoji sprites are cut from.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1065", Justification = "Providers without a texture of their own raise, as callers of the base expect.")]
    public virtual Texture? mainTexture => throw new NotImplementedException();

    public virtual bool HasEmojis(string text) => false;

    public virtual UITextSymbol? MatchEmoji(string text, int offset, int length) => null;

    public virtual List<EmojiVO> GetAllEmojis() => [];

    public UITextSymbol? MatchEmoji(string text, int offset) =>
        string.IsNullOrEmpty(text) ? null : MatchEmoji(text, offset, text.Length - offset);

    /// <summary>The atlas the sprites are in (none for providers without one).</summary>
    public virtual UIAtlas? atlas => null;
}
