using System.Text;

namespace Tovra.Shell.Arabic;

/// <summary>
/// A small right-to-left line layout: the line reads right to left, Latin text and numbers inside it
/// read left to right. Neutrals take the direction of the text around them: left to right only between
/// two pieces of Latin text, or as the separator inside one number; right to left everywhere else.
/// Brackets that end up right to left are mirrored.
/// </summary>
internal static class VisualOrder
{
    private enum Kind : byte
    {
        Rtl,
        Ltr,
        Number,
        Separator,
        Neutral,
    }

    public static string Reorder(char[] line)
    {
        var n = line.Length;
        if (n == 0)
        {
            return "";
        }
        var kinds = new Kind[n];
        for (var i = 0; i < n; i++)
        {
            if (i + 1 < n && char.IsSurrogatePair(line[i], line[i + 1]))
            {
                // Both halves of a pair (an emoji, a supplementary letter) take the kind of the whole character.
                kinds[i] = kinds[i + 1] = Rune.IsLetter(new Rune(line[i], line[i + 1])) ? Kind.Ltr : Kind.Neutral;
                i++;
                continue;
            }
            kinds[i] = Classify(line[i]);
        }
        ResolveNumbers(kinds);
        ResolveBrackets(line, kinds);
        ResolveNeutrals(kinds);

        var visual = new char[n];
        var write = 0;
        var pos = n - 1;
        while (pos >= 0)
        {
            if (kinds[pos] == Kind.Rtl)
            {
                if (pos > 0 && char.IsSurrogatePair(line[pos - 1], line[pos]))
                {
                    // One character of two code units: its units keep their order, or the text is no longer valid UTF-16.
                    visual[write++] = line[pos - 1];
                    visual[write++] = line[pos];
                    pos -= 2;
                    continue;
                }
                visual[write++] = Mirror(line[pos]);
                pos--;
                continue;
            }
            // A left-to-right run: copy it forwards, as it is read.
            var end = pos;
            while (pos >= 0 && kinds[pos] != Kind.Rtl)
            {
                pos--;
            }
            for (var j = pos + 1; j <= end; j++)
            {
                visual[write++] = line[j];
            }
        }
        return new string(visual);
    }

    private static Kind Classify(char c)
    {
        if (char.IsDigit(c))
        {
            return Kind.Number;
        }
        if (c is '.' or ',' or ':' or '/' or '\u060C' or '\u066B' or '\u066C')
        {
            return Kind.Separator;
        }
        if (ArabicCharChecker.IsArabicChar(c) || c is >= '\u0590' and <= '\u05FF')
        {
            return char.IsLetter(c) || char.IsPunctuation(c) ? Kind.Rtl : Kind.Neutral;
        }
        return char.IsLetter(c) ? Kind.Ltr : Kind.Neutral;
    }

    // Digits after Latin text are part of it; elsewhere they form numbers, and one separator
    // between two digits belongs to the number ("1.50", "12:30").
    private static void ResolveNumbers(Kind[] kinds)
    {
        var lastStrong = Kind.Rtl;
        for (var i = 0; i < kinds.Length; i++)
        {
            switch (kinds[i])
            {
                case Kind.Rtl or Kind.Ltr:
                    lastStrong = kinds[i];
                    break;
                case Kind.Number when lastStrong == Kind.Ltr:
                    kinds[i] = Kind.Ltr;
                    break;
            }
        }
        for (var i = 1; i < kinds.Length - 1; i++)
        {
            if (kinds[i] == Kind.Separator && kinds[i - 1] == kinds[i + 1] && kinds[i - 1] is Kind.Number or Kind.Ltr)
            {
                kinds[i] = kinds[i - 1];
            }
        }
    }

    // A bracket pair around Latin text that follows Latin text belongs to it ("f(x)"); any other pair
    // with text inside reads right to left, so both halves mirror together.
    private static void ResolveBrackets(char[] line, Kind[] kinds)
    {
        var open = new Stack<int>();
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (c is '(' or '[' or '<')
            {
                open.Push(i);
                continue;
            }
            if (c is not (')' or ']' or '>') || open.Count == 0 || Mirror(line[open.Peek()]) != c)
            {
                continue;
            }
            var start = open.Pop();
            var inside = StrongBetween(kinds, start + 1, i);
            if (inside == Kind.Neutral)
            {
                continue;
            }
            var direction = inside == Kind.Ltr && StrongBefore(kinds, start) == Kind.Ltr ? Kind.Ltr : Kind.Rtl;
            kinds[start] = direction;
            kinds[i] = direction;
        }
    }

    // Rtl when any right-to-left text or number lies inside, Ltr for Latin text only, Neutral for none.
    private static Kind StrongBetween(Kind[] kinds, int from, int to)
    {
        var found = Kind.Neutral;
        for (var i = from; i < to; i++)
        {
            if (kinds[i] is Kind.Rtl or Kind.Number)
            {
                return Kind.Rtl;
            }
            if (kinds[i] == Kind.Ltr)
            {
                found = Kind.Ltr;
            }
        }
        return found;
    }

    private static Kind StrongBefore(Kind[] kinds, int index)
    {
        for (var i = index - 1; i >= 0; i--)
        {
            if (kinds[i] is Kind.Rtl or Kind.Ltr)
            {
                return kinds[i];
            }
            if (kinds[i] == Kind.Number)
            {
                return Kind.Rtl;
            }
        }
        return Kind.Rtl;
    }

    private static void ResolveNeutrals(Kind[] kinds)
    {
        var i = 0;
        while (i < kinds.Length)
        {
            if (kinds[i] is not (Kind.Neutral or Kind.Separator))
            {
                i++;
                continue;
            }
            var start = i;
            while (i < kinds.Length && kinds[i] is Kind.Neutral or Kind.Separator)
            {
                i++;
            }
            var between = start > 0 && i < kinds.Length && kinds[start - 1] == Kind.Ltr && kinds[i] == Kind.Ltr;
            for (var j = start; j < i; j++)
            {
                kinds[j] = between ? Kind.Ltr : Kind.Rtl;
            }
        }
    }

    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '<' => '>',
        '>' => '<',
        _ => c,
    };
}
