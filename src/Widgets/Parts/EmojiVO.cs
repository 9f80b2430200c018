namespace Tovra.Widgets;

/// <summary>One emoji of a provider: its text symbol.</summary>
public sealed class EmojiVO
{
    public UITextSymbol symbol;

    public EmojiVO(UITextSymbol symbol)
    {
        this.symbol = symbol;
    }
}
