using System.Text;

namespace Tovra.Shell.Arabic;

/// <summary>
/// Turns Arabic text in logical order into what a left-to-right, one-glyph-per-unit label must draw:
/// contextual letter forms and lam-alef ligatures, then visual order line by line, with Latin and
/// number runs kept in reading order and brackets mirrored.
/// </summary>
public static class ArabicShaper
{
    private static readonly string[] LineBreaks = ["\r\n", "\r", "\n"];

    /// <summary>Shapes every line of <paramref name="text"/>; lines are joined again with the platform line break.</summary>
    /// <param name="text">the text in logical order</param>
    /// <param name="showTashkeel">keep the diacritics (they are drawn as separate glyphs)</param>
    /// <param name="useArabicIndicDigits">draw 0-9 as the Arabic-Indic digits U+0660 to U+0669</param>
    public static string Shape(string text, bool showTashkeel = false, bool useArabicIndicDigits = true)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }
        // Composed first: hamza and madda written as combining marks (U+0653 to U+0655) are part of
        // their letter (alef + hamza above is U+0623), not diacritics to hide.
        text = text.Normalize(NormalizationForm.FormC);
        if (text.IndexOfAny(['\n', '\r']) < 0)
        {
            return ShapeLine(text, showTashkeel, useArabicIndicDigits);
        }
        // CR LF, a lone LF and a lone CR each end a line.
        var lines = text.Split(LineBreaks, StringSplitOptions.None);
        var result = new StringBuilder(text.Length + 8);
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0)
            {
                result.Append(Environment.NewLine);
            }
            result.Append(ShapeLine(lines[i], showTashkeel, useArabicIndicDigits));
        }
        return result.ToString();
    }

    private static string ShapeLine(string line, bool showTashkeel, bool useArabicIndicDigits)
    {
        var logical = JoinLetters(line, showTashkeel, useArabicIndicDigits);
        return VisualOrder.Reorder(logical);
    }

    // Pass one: drop or keep diacritics, map digits, and fold lam + alef into one unit that joins like alef.
    // Pass two: pick each letter's form from the nearest non-transparent neighbours.
    private static char[] JoinLetters(string line, bool showTashkeel, bool useArabicIndicDigits)
    {
        var units = new List<char>(line.Length);
        var ligature = new List<bool>(line.Length);
        foreach (var original in line)
        {
            var c = original;
            if (!showTashkeel && ArabicLetters.IsDiacritic(c))
            {
                continue;
            }
            if (useArabicIndicDigits && c is >= '0' and <= '9')
            {
                c = (char)('\u0660' + (c - '0'));
            }
            var lamAlef = ArabicLetters.LamAlefLigature(c);
            if (lamAlef != '\0')
            {
                var lam = PreviousSolid(units, units.Count);
                if (lam >= 0 && units[lam] == ArabicLetters.Lam && !ligature[lam])
                {
                    units[lam] = lamAlef;
                    ligature[lam] = true;
                    continue;
                }
            }
            units.Add(c);
            ligature.Add(false);
        }

        var shaped = new char[units.Count];
        for (var i = 0; i < units.Count; i++)
        {
            shaped[i] = FormOf(units, ligature, i);
        }
        return shaped;
    }

    private static char FormOf(List<char> units, List<bool> ligature, int i)
    {
        var c = units[i];
        var type = ligature[i] ? JoiningType.Right : ArabicLetters.TypeOf(c);
        var isolated = ligature[i] ? c : ArabicLetters.IsolatedForm(c);
        if (isolated == '\0' || type is not (JoiningType.Right or JoiningType.Dual))
        {
            return isolated == '\0' ? c : isolated;
        }
        var before = PreviousSolid(units, i);
        var after = NextSolid(units, i);
        var joinsBefore = before >= 0 && JoinsForward(units, ligature, before);
        var joinsAfter = type == JoiningType.Dual && after >= 0 && JoinsBackward(units, ligature, after);
        return (joinsBefore, joinsAfter) switch
        {
            (true, true) => (char)(ArabicLetters.InitialForm(c) + 1),
            (false, true) => ArabicLetters.InitialForm(c),
            (true, false) => (char)(isolated + 1),
            _ => isolated,
        };
    }

    // Can the unit connect to the letter that follows it in reading order?
    private static bool JoinsForward(List<char> units, List<bool> ligature, int i) =>
        !ligature[i] && ArabicLetters.TypeOf(units[i]) is JoiningType.Dual or JoiningType.Causing;

    // Can the unit connect to the letter that precedes it in reading order?
    private static bool JoinsBackward(List<char> units, List<bool> ligature, int i) =>
        ligature[i] || ArabicLetters.TypeOf(units[i]) is JoiningType.Dual or JoiningType.Right or JoiningType.Causing;

    private static int PreviousSolid(List<char> units, int i)
    {
        for (var j = i - 1; j >= 0; j--)
        {
            if (ArabicLetters.TypeOf(units[j]) != JoiningType.Transparent)
            {
                return j;
            }
        }
        return -1;
    }

    private static int NextSolid(List<char> units, int i)
    {
        for (var j = i + 1; j < units.Count; j++)
        {
            if (ArabicLetters.TypeOf(units[j]) != JoiningType.Transparent)
            {
                return j;
            }
        }
        return -1;
    }
}
