/// <summary>Tells whether text holds Arabic letters, so callers can decide to shape it.</summary>
public static class ArabicCharChecker
{
    /// <summary>True for a unit of the Arabic, Arabic Supplement or Arabic Presentation Forms A and B blocks.</summary>
    public static bool IsArabicChar(char c) =>
        c is (>= '\u0600' and <= '\u06FF')
            or (>= '\u0750' and <= '\u077F')
            or (>= '\uFB50' and <= '\uFDFF')
            or (>= '\uFE70' and <= '\uFEFF');

    public static bool IsArabicText(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        foreach (var c in text)
        {
            if (IsArabicChar(c))
            {
                return true;
            }
        }
        return false;
    }
}
