namespace Tovra.Shell.Arabic;

/// <summary>
/// Joining behaviour and presentation forms of the Arabic letters. A shaped letter has its isolated
/// form at <c>Isolated</c> and its final form at +1; a dual-joining letter has its initial form at
/// <c>Initial</c> and its medial form at +1. For most letters the presentation-form blocks put the
/// initial form at +2; alef maksura has its final pair in Forms-B and its initial pair in Forms-A.
/// </summary>
internal static class ArabicLetters
{
    public const char Lam = '\u0644';
    public const char Tatweel = '\u0640';
    public const char ZeroWidthJoiner = '\u200D';

    private static readonly ushort[] IsolatedForms = new ushort[0x100];
    private static readonly ushort[] InitialForms = new ushort[0x100];
    private static readonly JoiningType[] Types = new JoiningType[0x100];

    static ArabicLetters()
    {
        // Basic letters, Presentation Forms-B.
        Add(0x0621, 0xFE80, JoiningType.NonJoining);
        Right(0x0622, 0xFE81);
        Right(0x0623, 0xFE83);
        Right(0x0624, 0xFE85);
        Right(0x0625, 0xFE87);
        Dual(0x0626, 0xFE89);
        Right(0x0627, 0xFE8D);
        Dual(0x0628, 0xFE8F);
        Right(0x0629, 0xFE93);
        Dual(0x062A, 0xFE95);
        Dual(0x062B, 0xFE99);
        Dual(0x062C, 0xFE9D);
        Dual(0x062D, 0xFEA1);
        Dual(0x062E, 0xFEA5);
        Right(0x062F, 0xFEA9);
        Right(0x0630, 0xFEAB);
        Right(0x0631, 0xFEAD);
        Right(0x0632, 0xFEAF);
        Dual(0x0633, 0xFEB1);
        Dual(0x0634, 0xFEB5);
        Dual(0x0635, 0xFEB9);
        Dual(0x0636, 0xFEBD);
        Dual(0x0637, 0xFEC1);
        Dual(0x0638, 0xFEC5);
        Dual(0x0639, 0xFEC9);
        Dual(0x063A, 0xFECD);
        Dual(0x0641, 0xFED1);
        Dual(0x0642, 0xFED5);
        Dual(0x0643, 0xFED9);
        Dual(0x0644, 0xFEDD);
        Dual(0x0645, 0xFEE1);
        Dual(0x0646, 0xFEE5);
        Dual(0x0647, 0xFEE9);
        Right(0x0648, 0xFEED);
        Dual(0x0649, 0xFEEF, initial: 0xFBE8);
        Dual(0x064A, 0xFEF1);

        // Letters of Persian and Urdu, Presentation Forms-A.
        Right(0x0671, 0xFB50);
        Dual(0x0679, 0xFB66);
        Dual(0x067E, 0xFB56);
        Dual(0x0686, 0xFB7A);
        Right(0x0688, 0xFB88);
        Right(0x0691, 0xFB8C);
        Right(0x0698, 0xFB8A);
        Dual(0x06A4, 0xFB6A);
        Dual(0x06A9, 0xFB8E);
        Dual(0x06AF, 0xFB92);
        Dual(0x06BE, 0xFBAA);
        Dual(0x06C1, 0xFBA6);
        Dual(0x06CC, 0xFBFC);
        Right(0x06D2, 0xFBAE);

        // What composing puts together from a letter and hamza above (heh with yeh above, yeh barree with hamza).
        Right(0x06C0, 0xFBA4);
        Right(0x06D3, 0xFBB0);

        Types[Tatweel - 0x0600] = JoiningType.Causing;
        foreach (var mark in DiacriticRanges())
        {
            for (var c = mark.First; c <= mark.Last; c++)
            {
                Types[c - 0x0600] = JoiningType.Transparent;
            }
        }
    }

    /// <summary>True for the diacritics (tashkeel and Quranic marks) that the shaper hides.</summary>
    public static bool IsDiacritic(char c) => c is >= '\u0600' and <= '\u06FF' && Types[c - 0x0600] == JoiningType.Transparent;

    public static JoiningType TypeOf(char c) => c switch
    {
        >= '\u0600' and <= '\u06FF' => Types[c - 0x0600],
        ZeroWidthJoiner => JoiningType.Causing,
        _ => JoiningType.NonJoining,
    };

    /// <summary>The isolated presentation form of a letter, or 0 when the letter has none.</summary>
    public static char IsolatedForm(char c) => c is >= '\u0600' and <= '\u06FF' ? (char)IsolatedForms[c - 0x0600] : '\0';

    /// <summary>The initial presentation form of a dual-joining letter (its medial form follows it), or 0.</summary>
    public static char InitialForm(char c) => c is >= '\u0600' and <= '\u06FF' ? (char)InitialForms[c - 0x0600] : '\0';

    /// <summary>The isolated form of the lam-alef ligature for an alef that follows lam, or 0 for any other letter.</summary>
    public static char LamAlefLigature(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    private static (char First, char Last)[] DiacriticRanges() =>
    [
        ('\u0610', '\u061A'),
        ('\u064B', '\u065F'),
        ('\u0670', '\u0670'),
        ('\u06D6', '\u06DC'),
        ('\u06DF', '\u06E4'),
        ('\u06E7', '\u06E8'),
        ('\u06EA', '\u06ED'),
    ];

    private static void Right(int letter, int isolated) => Add(letter, isolated, JoiningType.Right);

    private static void Dual(int letter, int isolated, int initial = 0)
    {
        Add(letter, isolated, JoiningType.Dual);
        InitialForms[letter - 0x0600] = (ushort)(initial == 0 ? isolated + 2 : initial);
    }

    private static void Add(int letter, int isolated, JoiningType type)
    {
        IsolatedForms[letter - 0x0600] = (ushort)isolated;
        Types[letter - 0x0600] = type;
    }
}
