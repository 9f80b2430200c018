namespace Tovra.Widgets;

public static class EmojiUtils
{
    /// <summary>True for none or a sequence without a first element.</summary>
    public static bool IsNullOrEmpty<T>(IEnumerable<T>? e)
    {
        if (e is null)
        {
            return true;
        }
        using var it = e.GetEnumerator();
        return !it.MoveNext();
    }
}
