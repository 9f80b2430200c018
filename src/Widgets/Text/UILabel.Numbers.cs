using System.Globalization;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>
/// A label that shows a number, with a text before and after it, from a character buffer of its own: a counter that
/// changes every frame (a score, a distance) makes no string per change and no garbage in steady state.
/// </summary>
public sealed partial class UILabel
{
    /// <summary>Every character a number label can print, asked from the font once per size.</summary>
    private const string NumberCharacters = "0123456789-";

    private char[] mNumberChars = [];
    private int mNumberLength;
    private bool mShowsNumber;
    private long mNumber;
    private string mNumberPrefix = "";
    private string mNumberSuffix = "";
    private string? mNumberText;

    /// <summary>True while the label shows a number set by <see cref="SetNumber"/> (until its text is set).</summary>
    public bool showsNumber => mShowsNumber;

    /// <summary>
    /// Shows <paramref name="value"/> in invariant digits between <paramref name="prefix"/> and <paramref name="suffix"/>.
    /// The same value and texts again change nothing; a new value is written into the label's buffer, which grows only
    /// when the text gets longer than it ever was. Emojis and markup are not read in a number.
    /// </summary>
    public void SetNumber(long value, string? prefix = null, string? suffix = null)
    {
        prefix ??= "";
        suffix ??= "";
        if (mShowsNumber && mNumber == value && ReferenceEquals(prefix, mNumberPrefix) && ReferenceEquals(suffix, mNumberSuffix))
        {
            return;
        }
        if (!string.Equals(prefix, mNumberPrefix, StringComparison.Ordinal) || !string.Equals(suffix, mNumberSuffix, StringComparison.Ordinal))
        {
            // New surrounding texts are new characters for the font.
            mRequestedNumberSize = 0;
        }
        mNumberPrefix = prefix;
        mNumberSuffix = suffix;
        mShowsNumber = true;
        mNumber = value;
        // 20 characters hold every long.
        var needed = prefix.Length + 20 + suffix.Length;
        if (mNumberChars.Length < needed)
        {
            mNumberChars = new char[needed];
        }
        var span = mNumberChars.AsSpan();
        prefix.CopyTo(span);
        value.TryFormat(span[prefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(span[(prefix.Length + digits)..]);
        mNumberLength = prefix.Length + digits + suffix.Length;
        mNumberText = null;
        MarkAsChanged();
    }

    /// <summary>The characters a number label prints; empty for a label with a text.</summary>
    public ReadOnlySpan<char> numberCharacters => mShowsNumber ? mNumberChars.AsSpan(0, mNumberLength) : [];

    private int mRequestedNumberSize;
    private IUIGlyphSource? mRequestedNumberSource;

    /// <summary>The number as a string, made only when somebody asks for the label's text.</summary>
    private string NumberText() => mNumberText ??= new string(mNumberChars, 0, mNumberLength);

    private void LeaveNumberMode()
    {
        mShowsNumber = false;
        mNumberText = null;
    }

    /// <summary>Lays a number out on one line: measured from the buffer, shrunk where it must fit its width.</summary>
    private void ProcessNumber()
    {
        var chars = numberCharacters;
        mHasEmojis = false;
        if (mEmojiTexture is { } emojis && emojis)
        {
            emojis.enabled = false;
        }
        UpdatePrinterSettings();
        var size = mFontSize;
        RequestNumberCharacters(size);
        UITextPrinter.fontSize = size;
        var printed = UITextPrinter.CalculatePrintedSize(chars);
        while (mOverflow == Overflow.ShrinkContent && size > MinShrinkFontSize && (printed.x > mWidth || printed.y > mHeight))
        {
            UITextPrinter.fontSize = --size;
            RequestNumberCharacters(size);
            printed = UITextPrinter.CalculatePrintedSize(chars);
        }
        SetPrinted(size, printed);
        mProcessedText = "";
    }

    private void RequestNumberCharacters(int size)
    {
        var source = UIFont.glyphSource;
        if (mRequestedNumberSize == size && ReferenceEquals(source, mRequestedNumberSource))
        {
            return;
        }
        mRequestedNumberSize = size;
        mRequestedNumberSource = source;
        source.RequestCharacters(NumberCharacters, size);
        source.RequestCharacters(mNumberPrefix, size);
        source.RequestCharacters(mNumberSuffix, size);
    }
}
