using System.Text;
using System.Text.RegularExpressions;
using Tovra.Engine;

namespace Tovra.Widgets;

/// <summary>The label's mask, column text, italic slant and emoji printing.</summary>
public sealed partial class UILabel
{
    public bool misOpenLabelMask;
    /// <summary>
    /// False makes the material getter build a new mask material on its next read; true lets it
    /// return the present one.
    /// </summary>
    public bool isIniteNewMateria;
    public Texture? mTexcMask;
    public Vector4 ClipRange0 = new(-1f, -1f, 1f, 1f);

    /// <summary>Column mode: one character per line.</summary>
    [Serialized]
    private bool mUseDanZiHuanHang;

    /// <summary>In column mode, digits stay on one line.</summary>
    [Serialized]
    private bool mShuZiBuHuanHang;

    /// <summary>Slant of italic glyphs in local units.</summary>
    [Serialized]
    private float mXieDu;

    [Serialized]
    private EmojiAlignment mEmojiAlignment = EmojiAlignment.Top;

    [Serialized]
    private bool mUseEmojis;

    /// <summary>
    /// A full ProcessText recomputes this from the text, so a value set through hasEmojis lasts
    /// until then.
    /// </summary>
    [Serialized]
    private bool mHasEmojis;

    /// <summary>
    /// Null stands for the default provider, which emojiProvider substitutes on reading.
    /// </summary>
    private EmojiProvider? mEmojiProvider;

    [Serialized]
    private UITexture? mEmojiTexture;

    /// <summary>
    /// It is tested against a single character, so the first class decides alone and other Unicode
    /// digits do not match.
    /// </summary>
    private static readonly Regex Digit = new("^[0-9]\\d*$", RegexOptions.CultureInvariant);
    /// <summary>
    /// One buffer serves every label: it is cleared at the start of each use, and two threads must
    /// not build column text at once.
    /// </summary>
    private static readonly StringBuilder Column = new();

    public bool isOpenLabelMask
    {
        get => misOpenLabelMask;
        set => SetisMaskLabel(value);
    }

    public void SetisMaskLabel(bool isMaskLabel)
    {
        if (misOpenLabelMask == isMaskLabel)
        {
            return;
        }
        misOpenLabelMask = isMaskLabel;
        if (isMaskLabel)
        {
            // The mask material is not made here; clearing the flag leaves that to the next read
            // of the material.
            isIniteNewMateria = false;
            MarkAsChanged();
            return;
        }
        DropOwnMaterial();
        SetMaterialInternal(null);
        // DropOwnMaterial may already have set mMat to null. SetMaterialInternal then sees no
        // change and rebuilds nothing, so the rebuild is requested here.
        panel?.RebuildAllDrawCalls();
        MarkAsChanged();
    }

    public void SetTexcutrue(Texture? temp)
    {
        mTexcMask = temp;
        // The field keeps the texture in any case; the material receives it only if it exists and
        // its shader has the property.
        if (mMat is { } m && m && m.HasProperty("_AlphaTex"))
        {
            m.SetTexture("_AlphaTex", temp);
        }
    }

    public void SetVector4(Vector4 _ClipRange0)
    {
        ClipRange0 = _ClipRange0;
        // The range goes to the material only while a mask texture is set; otherwise it is just
        // remembered.
        if (mTexcMask is not null && mTexcMask && mMat is { } m && m && m.HasProperty("_MaskClipRange"))
        {
            m.SetVector("_MaskClipRange", UIBasicSprite.MaskRange(ClipRange0));
        }
    }

    public bool useDanZiHuanHang
    {
        get => mUseDanZiHuanHang;
        set
        {
            // Unlike the label's main setters, this one and those for digits, slant and emojis
            // mark the label even when the value stays the same.
            mUseDanZiHuanHang = value;
            MarkAsChanged();
        }
    }

    public bool shuZiBuHuanHang
    {
        get => mShuZiBuHuanHang;
        set
        {
            mShuZiBuHuanHang = value;
            MarkAsChanged();
        }
    }

    public float xieDu
    {
        get => mXieDu;
        set
        {
            mXieDu = value;
            MarkAsChanged();
        }
    }

    public bool useEmojis
    {
        get => mUseEmojis;
        set
        {
            mUseEmojis = value;
            MarkAsChanged();
        }
    }

    public bool hasEmojis
    {
        get => mHasEmojis;
        set => mHasEmojis = value;
    }

    public EmojiAlignment emojiAlignment
    {
        get => mEmojiAlignment;
        set
        {
            mEmojiAlignment = value;
            MarkAsChanged();
        }
    }

    /// <summary>None while emoji printing is off; else the label's own provider or the default one.</summary>
    public EmojiProvider? emojiProvider
    {
        get => mUseEmojis ? (mEmojiProvider ?? DefaultEmojiProvider.instance) : null;
        set
        {
            mEmojiProvider = value;
            MarkAsChanged();
        }
    }

    /// <summary>The child texture widget that shows the emojis; found by name when not yet known.</summary>
    public UITexture? emojiTexture
    {
        get
        {
            // A destroyed child fails the second test and is looked up again. While no child
            // exists, each read repeats the search.
            if (mEmojiTexture is null || !mEmojiTexture)
            {
                mEmojiTexture = transform.Find("Emoji Texture")?.sceneObject.GetComponent<UITexture>();
            }
            return mEmojiTexture;
        }
    }

    /// <summary>True for the ASCII digits 0 to 9.</summary>
    public bool isNumber(char ch) => Digit.IsMatch(ch.ToString());

    /// <summary>The raw text with one character per line (digits kept together when asked).</summary>
    public string ZiDongDanZiHuanHang()
    {
        if (string.IsNullOrEmpty(mText))
        {
            return "";
        }
        Column.Clear();
        var i = 0;
        while (i < mText.Length)
        {
            // A surrogate pair is one character of the text, never split by a line break.
            var length = char.IsHighSurrogate(mText[i]) && i + 1 < mText.Length && char.IsLowSurrogate(mText[i + 1]) ? 2 : 1;
            Column.Append(mText, i, length);
            var last = i + length >= mText.Length;
            // A break follows each character except the last one and, with the option on, digits.
            // So "A12" becomes "A" and "12" on two lines, or three lines with the option off.
            if (!last && !(mShuZiBuHuanHang && length == 1 && isNumber(mText[i])))
            {
                Column.Append('\n');
            }
            i += length;
        }
        return Column.ToString();
    }

    /// <summary>Adds the child texture widget "Emoji Texture" on top of everything.</summary>
    public void AddEmojiTexture()
    {
        if (mEmojiTexture is not null && mEmojiTexture)
        {
            return;
        }
        var child = new SceneObject("Emoji Texture");
        child.transform.SetParent(transform, worldPositionStays: false);
        var t = child.AddComponent<UITexture>();
        t.depth = int.MaxValue;
        if (mUseEmojis && emojiProvider is { } p)
        {
            t.texture = p.mainTexture;
            // The quads come from PrintEmojis, so the widget must not fill its geometry itself.
            t.fillGeometry = false;
            t.pivot = pivot;
            t.transform.localPosition = Vector3.zero;
        }
        mEmojiTexture = t;
    }

    /// <summary>
    /// Fills <paramref name="target"/> with the emoji quads of the label's text, shifted like its glyphs. The
    /// emojis are placed from the processed (wrapped) text, not from the raw text as set: wrapping moves a
    /// sequence to another line, and its emoji has to be drawn on that line, where its glyph space is.
    /// </summary>
    public void PrintEmojis(UIGeometry target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.Clear();
        if (!isActiveAndEnabled)
        {
            return;
        }
        // Reads the field rather than processedText, because EmojiStep calls this during
        // ProcessText and the property could start the layout again.
        var printed = mProcessedText;
        // The printer's settings are static and shared by the labels, so they are handed over
        // again right before printing.
        UpdatePrinterSettings();
        UITextPrinter.PrintEmojis(printed, target.verts, target.uvs, target.cols);
        var offset = PrintOffset();
        for (var i = 0; i < target.verts.Count; i++)
        {
            var v = target.verts[i];
            target.verts[i] = new Vector3(v.x + offset.x, v.y + offset.y, 0f);
        }
    }

    private void EmojiStep()
    {
        if (mHasEmojis)
        {
            var existing = emojiTexture;
            if (existing is null)
            {
                AddEmojiTexture();
                existing = mEmojiTexture;
            }
            else
            {
                // The pivot and texture are refreshed on each run, as the label's pivot or
                // provider may have changed since the child was made.
                existing.pivot = pivot;
                existing.texture = emojiProvider?.mainTexture;
                existing.fillGeometry = false;
                existing.enabled = true;
            }
            if (existing is not null)
            {
                PrintEmojis(existing.geometry);
                existing.MarkAsChanged();
            }
        }
        else if (emojiTexture is { } t)
        {
            // The child is switched off rather than destroyed, so a later text with emojis can use
            // it again.
            t.enabled = false;
        }
    }
}
