/// <summary>Comparisons and stepping through the declared values of an enumeration.</summary>
public static class EnumExtensions
{
    public static T Max<T>(this T target, T value)
        where T : struct, Enum => Comparer<T>.Default.Compare(target, value) < 0 ? value : target;

    public static T Min<T>(this T target, T value)
        where T : struct, Enum => Comparer<T>.Default.Compare(target, value) <= 0 ? target : value;

    /// <summary>The declared value after <paramref name="target"/>; false and the target itself at the last or an undeclared value.</summary>
    public static bool TryGetNext<T>(this T target, out T next)
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var index = Array.IndexOf(values, target);
        if (index < 0 || index == values.Length - 1)
        {
            next = target;
            return false;
        }
        next = values[index + 1];
        return true;
    }

    /// <summary>The declared value before <paramref name="target"/>; false and the target itself at the first or an undeclared value.</summary>
    public static bool TryGetPrevious<T>(this T target, out T previous)
        where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var index = Array.IndexOf(values, target);
        if (index <= 0)
        {
            previous = target;
            return false;
        }
        previous = values[index - 1];
        return true;
    }
}
