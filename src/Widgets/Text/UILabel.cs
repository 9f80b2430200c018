/*
 * Turns a string and its style settings into glyph quads for one widget. Setters store a value and
 * mark the label changed; ProcessText then wraps the text, settles the printed font size and may
 * resize the widget. OnFill runs ProcessText itself, has UITextPrinter emit quads into scratch
 * lists, and copies them out once per effect offset and once for the text. The printer's settings
 * are static and shared by all labels, so UpdatePrinterSettings must run before the printer
 * measures or prints for this label. The material getter can also create and own a mask material.
 */
using System.Text;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Widgets;

/// <summary>
/// A text widget printed from the dynamic font chain: size, style, wrap and overflow, alignment, line spacing,
/// colour, gradient, shadow and outline. Text arrives ready for display (Arabic already shaped). Besides, a
/// label can be cut by a mask, print one character per line, slant italics, and print emojis into a child
/// texture widget.
/// </summary>
public sealed partial class UILabel : UIWidget
{
    /// <summary>
    /// Each step adds copies of the glyph quads: one for Shadow, four for Outline, eight for
    /// Outline8. Ten glyphs (40 vertices) thus fill 80, 200 or 360 vertices with the text itself.
    /// </summary>
    public enum Effect
    {
        None = 0,
        Shadow = 1,
        Outline = 2,
        Outline8 = 3,
    }

    /// <summary>
    /// Chooses which region limits wrapping sees. ShrinkContent and ClampContent use the widget's
    /// width and height, ResizeHeight only its width, ResizeFreely neither. A positive
    /// mMaxLineCount can still cut the text in all four.
    /// </summary>
    public enum Overflow
    {
        ShrinkContent = 0,
        ClampContent = 1,
        ResizeFreely = 2,
        ResizeHeight = 3,
    }

    [Serialized]
    private string mText = "";

    [Serialized]
    private int mFontSize = 16;

    [Serialized]
    private FontStyle mFontStyle = FontStyle.Normal;

    [Serialized]
    private UITextPrinter.Alignment mAlignment = UITextPrinter.Alignment.Left;

    [Serialized]
    private Overflow mOverflow = Overflow.ShrinkContent;

    [Serialized]
    private int mSpacingX;

    [Serialized]
    private int mSpacingY;

    [Serialized]
    private int mMaxLineCount;

    [Serialized]
    private bool mEncoding = true;

    [Serialized]
    private Effect mEffectStyle = Effect.None;

    [Serialized]
    private Color mEffectColor = Color.black;

    [Serialized]
    private Vector2 mEffectDistance = Vector2.one;

    [Serialized]
    private bool mApplyGradient;

    [Serialized]
    private Color mGradientTop = Color.white;

    [Serialized]
    private Color mGradientBottom = new(0.7f, 0.7f, 0.7f, 1f);

    [Serialized]
    private Material? mMat;

    private string mProcessedText = "";
    /// <summary>
    /// Zero until the first ProcessText; readers fall back to mFontSize while it is.
    /// </summary>
    private int mPrintedFontSize;
    /// <summary>
    /// Holds enabled labels only. MarkAllAsChanged enumerates it directly, so nothing called from
    /// that loop may enable or disable a label: changing a List during enumeration throws.
    /// </summary>
    private static readonly List<UILabel> Labels = [];
    /// <summary>
    /// The four scratch lists run in parallel, one entry per vertex, and are shared by all labels.
    /// Their content is valid only within one OnFill, which clears them first.
    /// </summary>
    private static readonly List<Vector3> ScratchVerts = [];
    private static readonly List<Vector2> ScratchUvs = [];
    private static readonly List<Color> ScratchCols = [];
    private static readonly List<int> ScratchPages = [];

    static UILabel() => EngineState.OnReset(static () => Labels.Clear());

    /// <summary>The text; for a label that shows a number (<see cref="SetNumber"/>), that number with its texts.</summary>
    public string text
    {
        get => mShowsNumber ? NumberText() : mText;
        set
        {
            value ??= "";
            if (mShowsNumber)
            {
                // No equality check here: mText is not what the label was showing, so even an
                // equal value has to end number mode and cause a refill.
                LeaveNumberMode();
                mText = value;
                MarkAsChanged();
            }
            else if (!string.Equals(mText, value, StringComparison.Ordinal))
            {
                mText = value;
                MarkAsChanged();
            }
        }
    }

    public int fontSize
    {
        get => mFontSize;
        // Clamping comes before the comparison, so setting 300 on a label already at 256 changes
        // nothing and causes no refill.
        set => Set(ref mFontSize, Math.Clamp(value, 1, 256));
    }

    public FontStyle fontStyle
    {
        get => mFontStyle;
        set
        {
            if (mFontStyle != value)
            {
                mFontStyle = value;
                MarkAsChanged();
            }
        }
    }

    public UITextPrinter.Alignment alignment
    {
        get => mAlignment;
        set
        {
            if (mAlignment != value)
            {
                mAlignment = value;
                MarkAsChanged();
            }
        }
    }

    public Overflow overflowMethod
    {
        get => mOverflow;
        set
        {
            if (mOverflow != value)
            {
                mOverflow = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>
    /// Added after every glyph, the last one of a line included: three glyphs of advance 10 with
    /// spacing 2 measure 36, not 34.
    /// </summary>
    public int spacingX
    {
        get => mSpacingX;
        set => Set(ref mSpacingX, value);
    }

    /// <summary>Extra space between lines, in local units.</summary>
    public int spacingY
    {
        get => mSpacingY;
        set => Set(ref mSpacingY, value);
    }

    public int maxLineCount
    {
        get => mMaxLineCount;
        // Zero means no line limit to the printer, and negative values are stored as zero.
        set => Set(ref mMaxLineCount, Math.Max(0, value));
    }

    /// <summary>
    /// When off, bracket tags are measured and printed as ordinary characters.
    /// </summary>
    public bool supportEncoding
    {
        get => mEncoding;
        set
        {
            if (mEncoding != value)
            {
                mEncoding = value;
                MarkAsChanged();
            }
        }
    }

    public Effect effectStyle
    {
        get => mEffectStyle;
        set
        {
            if (mEffectStyle != value)
            {
                mEffectStyle = value;
                MarkAsChanged();
            }
        }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set
        {
            if (mEffectColor != value)
            {
                mEffectColor = value;
                MarkAsChanged();
            }
        }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set
        {
            if (mEffectDistance != value)
            {
                mEffectDistance = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>
    /// The gradient runs over each glyph separately: its top vertices are multiplied by
    /// mGradientTop, its bottom ones by mGradientBottom.
    /// </summary>
    public bool applyGradient
    {
        get => mApplyGradient;
        set
        {
            if (mApplyGradient != value)
            {
                mApplyGradient = value;
                MarkAsChanged();
            }
        }
    }

    public Color gradientTop
    {
        get => mGradientTop;
        set
        {
            if (mGradientTop != value)
            {
                mGradientTop = value;
                MarkAsChanged();
            }
        }
    }

    public Color gradientBottom
    {
        get => mGradientBottom;
        set
        {
            if (mGradientBottom != value)
            {
                mGradientBottom = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>The text as printed: wrapped, cut to the region, or in column mode one character per line.</summary>
    public string processedText
    {
        get
        {
            // Reading this on a changed label does the full layout, which can resize the widget
            // and overwrites the printer's shared settings.
            if (mChanged)
            {
                ProcessText();
            }
            return mShowsNumber ? NumberText() : mProcessedText;
        }
    }

    /// <summary>The smallest font size a label with <see cref="Overflow.ShrinkContent"/> shrinks its text to.</summary>
    public const int MinShrinkFontSize = 8;

    /// <summary>The font size the text prints at: <see cref="fontSize"/>, or less where shrinking made the text fit.</summary>
    public int printedFontSize
    {
        get
        {
            if (mChanged)
            {
                ProcessText();
            }
            return mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize;
        }
    }

    /// <summary>Size of the printed text (of the ordinary wrapped text, also in column mode).</summary>
    public Vector2 printedSize { get; private set; }

    public override Material? material
    {
        get
        {
            // With the mask open, a read can have side effects: it drops the current material,
            // creates one from the mask shader, rebuilds the panel's draw calls and marks the
            // label changed. Later reads return that material while it is alive and
            // isIniteNewMateria stays set.
            if (misOpenLabelMask)
            {
                if (mMat is not null && mMat && isIniteNewMateria)
                {
                    return mMat;
                }
                DropOwnMaterial();
                var s = UIShaders.FindOrPlain(UIShaders.LabelMask);
                var made = new Material(s) { name = UIShaders.MaterialPrefix + s.name };
                ownMaterial = made;
                SetMaterialInternal(made);
                isIniteNewMateria = true;
                return made;
            }
            return mMat is { } m && m ? m : null;
        }
        set => SetMaterialInternal(value);
    }

    public override Texture? mainTexture => null;

    /// <summary>
    /// Pages can differ from glyph to glyph, so they travel per vertex through AddPage instead of
    /// through this single value.
    /// </summary>
    internal override int glyphPage => 0;

    /// <summary>Marks every label for a refill: the font's glyph textures were rebuilt.</summary>
    public static void MarkAllAsChanged()
    {
        foreach (var l in Labels)
        {
            l.MarkAsChanged();
        }
    }

    /// <summary>Hands the label's settings to the printer.</summary>
    public void UpdatePrinterSettings()
    {
        // Uses the size the last ProcessText settled on, so OnFill prints at the shrunken size.
        // ProcessText overrides it to start measuring from mFontSize again.
        UITextPrinter.fontSize = mPrintedFontSize > 0 ? mPrintedFontSize : mFontSize;
        UITextPrinter.fontStyle = mFontStyle;
        UITextPrinter.alignment = mAlignment;
        UITextPrinter.spacingX = mSpacingX;
        UITextPrinter.spacingY = mSpacingY;
        UITextPrinter.maxLines = mMaxLineCount;
        UITextPrinter.encoding = mEncoding;
        // The huge width stands for no limit. The printer starts lines at x = 0 once the region is
        // wider than 100000, so Center and Right have no effect with ResizeFreely.
        UITextPrinter.regionWidth = mOverflow == Overflow.ResizeFreely ? 1000000f : mWidth;
        UITextPrinter.regionHeight = mOverflow is Overflow.ResizeFreely or Overflow.ResizeHeight ? 1000000f : mHeight;
        UITextPrinter.gradient = mApplyGradient;
        UITextPrinter.gradientTop = mGradientTop;
        UITextPrinter.gradientBottom = mGradientBottom;
        var c = mColor;
        // Replaces the colour's own alpha rather than multiplying it; AddEffect relies on the tint
        // carrying exactly finalAlpha.
        c.a = finalAlpha;
        UITextPrinter.tint = c;
        // Written for every style, so a slant left by another label cannot carry over.
        UITextPrinter.XieDu = mFontStyle == FontStyle.Italic ? mXieDu : 0f;
        UITextPrinter.hasEmojis = mHasEmojis;
        if (mHasEmojis)
        {
            UITextPrinter.emojiProvider = mUseEmojis ? (mEmojiProvider ?? DefaultEmojiProvider.instance) : null;
            UITextPrinter.emojiAlignment = mEmojiAlignment;
        }
        else
        {
            UITextPrinter.emojiProvider = null;
        }
    }

    /// <summary>Keeps the size the text was printed at and resizes the label when its overflow asks for it.</summary>
    private void SetPrinted(int fontSize, Vector2 printed)
    {
        // Writes the size fields directly and marks nothing changed. With ResizeHeight, three
        // lines of height 20 and spacingY 2 print 3 * 22 - 2 = 64 high, and mHeight becomes 64
        // unless minHeight is larger.
        mPrintedFontSize = fontSize;
        printedSize = printed;
        if (mOverflow == Overflow.ResizeFreely)
        {
            mWidth = Math.Max(minWidth, Mathf.RoundToInt(printed.x));
            mHeight = Math.Max(minHeight, Mathf.RoundToInt(printed.y));
        }
        else if (mOverflow == Overflow.ResizeHeight)
        {
            mHeight = Math.Max(minHeight, Mathf.RoundToInt(printed.y));
        }
    }

    /// <summary>Wraps the text, sizes the label when its overflow asks for it, and prepares the emojis.</summary>
    public void ProcessText(bool full = true)
    {
        // A height of zero passes, since wrapping keeps at least one line whatever the region
        // height.
        if (mWidth < 1 || mHeight < 0)
        {
            mProcessedText = "";
            mPrintedFontSize = mFontSize;
            return;
        }
        if (mShowsNumber)
        {
            ProcessNumber();
            return;
        }
        // Emojis are found first so wrapping measures them.
        if (full)
        {
            // A call with full set to false keeps the answer of the last full run and also skips
            // EmojiStep.
            mHasEmojis = mUseEmojis && emojiProvider is { } p && p.HasEmojis(mText);
        }
        // Has to follow the emoji search, because it copies mHasEmojis and picks the provider from
        // it.
        UpdatePrinterSettings();
        // Starts from the requested size each time, so text shrunk from 24 to 18 returns to 24
        // once it is short enough.
        var size = mFontSize;
        UITextPrinter.fontSize = size;
        // Glyphs are looked up by character and size, and one the font cannot supply measures as
        // half the font size, so each size is requested before wrapping.
        UITextPrinter.Prepare(mText);
        var fits = UITextPrinter.WrapText(mText, out var wrapped);
        // Shrinking steps the font down until every line fits the region; past the minimum the rest is cut, as clamping does.
        while (!fits && mOverflow == Overflow.ShrinkContent && size > MinShrinkFontSize)
        {
            // Wraps mText again, not the previous result, because the breaks depend on the size. A
            // label at 10 tries 10, 9 and 8, then keeps the text cut at 8; one set to 8 or less
            // never shrinks.
            UITextPrinter.fontSize = --size;
            UITextPrinter.Prepare(mText);
            fits = UITextPrinter.WrapText(mText, out wrapped);
        }
        // Measures with the size still set in the printer by the last wrap, so nothing may change
        // that size in between.
        SetPrinted(size, UITextPrinter.CalculatePrintedSize(wrapped));
        mProcessedText = wrapped;
        if (full)
        {
            EmojiStep();
        }
        // Comes last and replaces only the text, so the sizes settled above stay those of the
        // wrapped text.
        if (mUseDanZiHuanHang)
        {
            mProcessedText = ZiDongDanZiHuanHang();
        }
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // Runs even when the label is not marked changed, so the fill never depends on an earlier
        // getter call.
        ProcessText();
        if (mProcessedText.Length == 0 && numberCharacters.IsEmpty)
        {
            return;
        }
        UpdatePrinterSettings();
        ScratchVerts.Clear();
        ScratchUvs.Clear();
        ScratchCols.Clear();
        ScratchPages.Clear();
        if (mShowsNumber)
        {
            UITextPrinter.Print(numberCharacters, ScratchVerts, ScratchUvs, ScratchCols, ScratchPages);
        }
        else
        {
            UITextPrinter.Print(mProcessedText, ScratchVerts, ScratchUvs, ScratchCols, ScratchPages);
        }
        var offset = PrintOffset();
        // Effect copies go in before the text's own quads, so the text lies on top when quads are
        // drawn in list order.
        if (mEffectStyle != Effect.None)
        {
            var ec = mEffectColor;
            ec.a *= finalAlpha;
            var dx = mEffectDistance.x;
            var dy = mEffectDistance.y;
            // Y points up, so a positive distance moves the shadow right and down. Distance (2, 1)
            // gives (2, -1); Outline adds (-2, 1), (2, 1) and (-2, -1), and Outline8 the four
            // sides (-2, 0), (2, 0), (0, 1) and (0, -1).
            AddEffect(verts, uvs, cols, offset + new Vector2(dx, -dy), ec);
            if (mEffectStyle is Effect.Outline or Effect.Outline8)
            {
                AddEffect(verts, uvs, cols, offset + new Vector2(-dx, dy), ec);
                AddEffect(verts, uvs, cols, offset + new Vector2(dx, dy), ec);
                AddEffect(verts, uvs, cols, offset + new Vector2(-dx, -dy), ec);
            }
            if (mEffectStyle == Effect.Outline8)
            {
                AddEffect(verts, uvs, cols, offset + new Vector2(-dx, 0f), ec);
                AddEffect(verts, uvs, cols, offset + new Vector2(dx, 0f), ec);
                AddEffect(verts, uvs, cols, offset + new Vector2(0f, dy), ec);
                AddEffect(verts, uvs, cols, offset + new Vector2(0f, -dy), ec);
            }
        }
        for (var i = 0; i < ScratchVerts.Count; i++)
        {
            var v = ScratchVerts[i];
            verts.Add(new Vector3(v.x + offset.x, v.y + offset.y, 0f));
            uvs.Add(ScratchUvs[i]);
            cols.Add(ScratchCols[i]);
            AddPage(verts, i);
        }
    }

    protected override void OnEnable()
    {
        Labels.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        Labels.Remove(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (ownMaterial is not null)
        {
            Destroy(ownMaterial);
            ownMaterial = null;
        }
    }

    /// <summary>Where the printer's top-left origin sits in the widget's space (the pivot shift of glyph vertices).</summary>
    private Vector2 PrintOffset()
    {
        // Takes the left and top edges. With left -50 and top 20, a printed vertex (5, -10) lands
        // at (-45, 10).
        var d = drawingDimensions;
        return new Vector2(d.x, d.w);
    }

    private void AddEffect(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector2 offset, Color c)
    {
        for (var i = 0; i < ScratchVerts.Count; i++)
        {
            var v = ScratchVerts[i];
            verts.Add(new Vector3(v.x + offset.x, v.y + offset.y, 0f));
            uvs.Add(ScratchUvs[i]);
            var sc = ScratchCols[i];
            // Both alphas already contain finalAlpha, so one is divided out. With finalAlpha 0.5,
            // an opaque effect and a glyph tagged at alpha 0.8, sc.a is 0.4 and the result 0.5 *
            // (0.4 / 0.5) = 0.4 instead of 0.2. The floor avoids dividing by zero on an invisible
            // label. Only the glyph's alpha is used, not its colour.
            cols.Add(new Color(c.r, c.g, c.b, c.a * (sc.a / Mathf.Max(0.0001f, finalAlpha))));
            AddPage(verts, i);
        }
    }

    // The page of each glyph vertex, beside the vertex, when the label fills its own geometry.
    private void AddPage(List<Vector3> verts, int scratchIndex)
    {
        // Must be called once for each vertex added, or pages and vertices fall out of step.
        // Callers that pass other lists get no pages.
        if (ReferenceEquals(verts, geometry.verts) && scratchIndex < ScratchPages.Count)
        {
            geometry.pages.Add(ScratchPages[scratchIndex]);
        }
    }

    /// <summary>
    /// The material this label created and must destroy. One assigned through the setter is not
    /// recorded here, so its lifetime stays with whoever assigned it.
    /// </summary>
    private Material? ownMaterial;

    private void DropOwnMaterial()
    {
        if (ownMaterial is not null)
        {
            // An assigned material may have replaced the created one in mMat; that one is kept
            // while the created one is destroyed.
            if (ReferenceEquals(mMat, ownMaterial))
            {
                mMat = null;
            }
            Destroy(ownMaterial);
            ownMaterial = null;
        }
        else
        {
            // Nothing was created here, so the assigned material is only let go, not destroyed.
            mMat = null;
        }
    }

    private void SetMaterialInternal(Material? value)
    {
        if (!ReferenceEquals(mMat, value))
        {
            mMat = value;
            // Draw calls are rebuilt as well as the geometry, because a refill alone would not
            // regroup them by the new material; a label without a panel skips this.
            panel?.RebuildAllDrawCalls();
            MarkAsChanged();
        }
    }

    private void Set(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            MarkAsChanged();
        }
    }
}
