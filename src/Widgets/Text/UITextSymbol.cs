namespace Tovra.Widgets;

/// <summary>A character sequence in text that prints as an atlas sprite (an emoji).</summary>
public sealed class UITextSymbol
{
    public UITextSymbol(string sequence, string spriteName)
    {
        this.sequence = sequence;
        this.spriteName = spriteName;
    }

    public string sequence { get; }

    public string spriteName { get; }

    public int length => sequence.Length;

    /// <summary>True when the atlas has the symbol's sprite.</summary>
    public bool Validate(UIAtlas? atlas) => atlas is not null && atlas && atlas.GetSprite(spriteName) is not null;
}
