using System.Collections;
using System.Data;
using Tovra.Engine;

namespace TovraGame;

/// <summary>
/// Extension operations on sequences, lists, arrays, dictionaries, a hash table and strings. Results are new
/// collections unless an operation says it works in place; lazy operations are evaluated on each enumeration.
/// Dictionaries enumerate in insertion order as long as nothing is removed, which the re-ordering relies on.
/// </summary>
public static class CollectionExpansion
{
    private const string MissingFunc = "Func can not is null";

    /// <summary>Moves the first occurrence of <paramref name="target"/> so that it ends at <paramref name="targetIndex"/>.</summary>
    public static void MoveElementIndex<T>(this List<T> TList, T target, int targetIndex)
    {
        var fromIndex = TList.IndexOf(target);
        if (fromIndex >= 0)
        {
            TList.MoveElementIndex(fromIndex, targetIndex);
        }
    }

    /// <summary>Moves an element so that it ends at <paramref name="targetIndex"/>; nothing when either index is past the end or they are equal.</summary>
    public static void MoveElementIndex<T>(this List<T> TList, int fromIndex, int targetIndex)
    {
        if (fromIndex >= TList.Count || targetIndex >= TList.Count || fromIndex == targetIndex)
        {
            return;
        }
        var item = TList[fromIndex];
        TList.RemoveAt(fromIndex);
        TList.Insert(targetIndex, item);
    }

    public static void Swap2Element<T>(this List<T> TList, int index_a, int index_b)
    {
        if (index_a >= TList.Count || index_b >= TList.Count || index_a == index_b)
        {
            return;
        }
        (TList[index_a], TList[index_b]) = (TList[index_b], TList[index_a]);
    }

    /// <summary>Swaps the first occurrences of the two elements when both are present.</summary>
    public static void Swap2Element<T>(this List<T> TList, T t1, T t2)
    {
        var a = TList.IndexOf(t1);
        var b = TList.IndexOf(t2);
        if (a >= 0 && b >= 0)
        {
            TList.Swap2Element(a, b);
        }
    }

    /// <summary>Swaps the values of two different keys when both are present.</summary>
    public static void Swap2Element<TKey, TValue>(this Dictionary<TKey, TValue> Dic, TKey key1, TKey key2)
        where TKey : notnull
    {
        if (EqualityComparer<TKey>.Default.Equals(key1, key2)
            || !Dic.TryGetValue(key1, out var value1)
            || !Dic.TryGetValue(key2, out var value2))
        {
            return;
        }
        Dic[key1] = value2;
        Dic[key2] = value1;
    }

    public static void Replace<T>(this List<T> TList, T oldT, T newT)
    {
        var index = TList.IndexOf(oldT);
        if (index >= 0)
        {
            TList[index] = newT;
        }
    }

    /// <summary>
    /// The entries whose key contains <paramref name="key"/> (ordinal) or, without <paramref name="isFuzzy"/>, equals it;
    /// at most <paramref name="elementCount"/> when that is positive. Errors are logged and give null.
    /// </summary>
    public static Dictionary<string, T>? FuzzyQuery<T>(this Dictionary<string, T> dic, string key, int elementCount, bool isFuzzy)
    {
        try
        {
            var result = new Dictionary<string, T>(StringComparer.Ordinal);
            foreach (var (k, v) in dic)
            {
                if (elementCount > 0 && result.Count >= elementCount)
                {
                    break;
                }
                if (isFuzzy ? k.Contains(key, StringComparison.Ordinal) : string.Equals(k, key, StringComparison.Ordinal))
                {
                    result.Add(k, v);
                }
            }
            return result;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Lazily the elements passing <paramref name="selector"/>, the first <paramref name="elementCount"/> when positive; a set-up error is logged and gives null.</summary>
    public static IEnumerable<T>? IEnumQuery<T>(this IEnumerable<T> target, Func<T, bool> selector, int elementCount)
    {
        try
        {
            var query = target.Where(selector);
            return elementCount > 0 ? query.Take(elementCount) : query;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source)
    {
        if (source is null)
        {
            return true;
        }
        using var enumerator = source.GetEnumerator();
        return !enumerator.MoveNext();
    }

    /// <summary><paramref name="length"/> elements from <paramref name="startIndex"/>; a negative length means the whole source length.</summary>
    public static T[] Copy<T>(this IEnumerable<T> source, int startIndex, int length)
    {
        var all = source as T[] ?? source.ToArray();
        if (length < 0)
        {
            length = all.Length;
        }
        var result = new T[length];
        Array.Copy(all, startIndex, result, 0, length);
        return result;
    }

    public static IEnumerable<T> Copy<T>(this IEnumerable<T> source, Func<T, bool> selector) => source.Where(selector);

    public static List<T> CopyToList<T>(this IEnumerable<T> source, Func<T, bool> selector) => source.Where(selector).ToList();

    /// <summary>Lazily the passing elements, stopping after the one that brings the count to <paramref name="length"/> (at least one).</summary>
    public static IEnumerable<T> Copy<T>(this IEnumerable<T> source, Func<T, bool> selector, int length)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(selector);
        return CopyIterator(source, selector, length);
    }

    public static void ForEach<T>(this IEnumerable<T> source, Func<T, bool>? selector, Action<T>? action)
    {
        if (selector is null || action is null)
        {
            return;
        }
        foreach (var item in source)
        {
            if (selector(item))
            {
                action(item);
            }
        }
    }

    /// <summary>Lazily <paramref name="changer"/> of every item.</summary>
    public static IEnumerable<TResult> ForEach<T, TResult>(this IEnumerable<T> source, Func<T, TResult> changer) => source.Select(changer);

    /// <summary><paramref name="action"/>(position, item) for the passing items, the position being the item's place in the whole source.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Func<T, bool>? selector, Action<int, T>? action)
    {
        if (selector is null || action is null)
        {
            return;
        }
        var items = source.ToArray();
        for (var i = 0; i < items.Length; i++)
        {
            if (selector(items[i]))
            {
                action(i, items[i]);
            }
        }
    }

    /// <summary>A table whose columns are the public properties of the first element's run-time type and whose rows are the elements.</summary>
    public static DataTable ToDataTable<T>(this IEnumerable<T>? varlist)
    {
        var table = new DataTable();
        if (varlist is null)
        {
            return table;
        }
        System.Reflection.PropertyInfo[]? properties = null;
        foreach (var item in varlist)
        {
            if (properties is null)
            {
                properties = item!.GetType().GetProperties();
                foreach (var property in properties)
                {
                    var type = Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
                    table.Columns.Add(property.Name, type);
                }
            }
            var row = table.NewRow();
            foreach (var property in properties)
            {
                row[property.Name] = property.GetValue(item) ?? DBNull.Value;
            }
            table.Rows.Add(row);
        }
        return table;
    }

    public static List<TResult> ChangeElement<T, TResult>(this IEnumerable<T> source, Func<T, TResult> predicate) => source.Select(predicate).ToList();

    public static IEnumerable<TResult> ChangeElement<T, TResult>(this IEnumerable<T> source, Func<T, bool> selector, Func<T, TResult> predicate) =>
        source.Where(selector).Select(predicate);

    /// <summary>Appends <paramref name="item"/> unless the list already holds it (ordinal).</summary>
    public static bool TryAdd(this List<string> source, string item)
    {
        foreach (var existing in source)
        {
            if (string.Equals(existing, item, StringComparison.Ordinal))
            {
                return false;
            }
        }
        source.Add(item);
        return true;
    }

    /// <summary><paramref name="predicate"/> of the items passing <paramref name="selector"/> (all when null).</summary>
    public static List<TResult> ToList<T, TResult>(this IEnumerable<T> source, Func<T, TResult> predicate, Func<T, bool>? selector)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var result = new List<TResult>();
        foreach (var item in source)
        {
            if (selector is null || selector(item))
            {
                result.Add(predicate(item));
            }
        }
        return result;
    }

    public static List<T> ToListEx<T>(this IEnumerable<T> source, Func<T, bool>? selector) =>
        selector is null ? source.ToList() : source.Where(selector).ToList();

    /// <summary>All inner lists joined in order.</summary>
    public static List<T> ToList<T>(this List<List<T>> source)
    {
        var result = new List<T>();
        foreach (var inner in source)
        {
            result.AddRange(inner);
        }
        return result;
    }

    /// <summary>A new dictionary filled with Add in source order; a repeated key is an error.</summary>
    public static Dictionary<TKey, TValue> ToDictionaryEx<T, TKey, TValue>(this IEnumerable<T> source, Func<T, TKey> selectKey, Func<T, TValue> selectValue)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var item in source)
        {
            result.Add(selectKey(item), selectValue(item));
        }
        return result;
    }

    public static Dictionary<TKey, TResult> ToDictionaryEx<TKey, TValue, TResult>(this Dictionary<TKey, TValue> source, Func<TValue, TResult> selectValue)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TResult>(source.Count, source.Comparer);
        foreach (var (key, value) in source)
        {
            result.Add(key, selectValue(value));
        }
        return result;
    }

    /// <summary>A new dictionary enumerating in the order of the sorted keys.</summary>
    public static Dictionary<TKey, TValue> SortByKey<TKey, TValue>(this Dictionary<TKey, TValue> source, Comparison<TKey> comparison)
        where TKey : notnull
    {
        var keys = source.ToList(pair => pair.Key, null);
        keys.Sort(comparison);
        var result = new Dictionary<TKey, TValue>(keys.Count, source.Comparer);
        foreach (var key in keys)
        {
            result.Add(key, source[key]);
        }
        return result;
    }

    public static Dictionary<TKey, TValue> Sort<TKey, TValue>(this Dictionary<TKey, TValue> source, Comparison<KeyValuePair<TKey, TValue>> comparison)
        where TKey : notnull
    {
        var entries = source.ToList();
        entries.Sort(comparison);
        return Refill(entries, source.Comparer);
    }

    public static Dictionary<TKey, TValue> Sort<TKey, TValue>(this Dictionary<TKey, TValue> source, IComparer<KeyValuePair<TKey, TValue>> comparer)
        where TKey : notnull
    {
        var entries = source.ToList();
        entries.Sort(comparer);
        return Refill(entries, source.Comparer);
    }

    /// <summary>
    /// Adds the target's entries to <paramref name="source"/>; a shared key becomes
    /// <paramref name="merge"/>(target value, source value).
    /// </summary>
    public static void Merge<TKey, TValue>(this Dictionary<TKey, TValue> source, Dictionary<TKey, TValue> target, Func<TValue, TValue, TValue>? merge)
        where TKey : notnull
    {
        foreach (var (key, value) in target)
        {
            if (source.TryGetValue(key, out var current))
            {
                ArgumentNullException.ThrowIfNull(merge);
                source[key] = merge(value, current);
            }
            else
            {
                source.Add(key, value);
            }
        }
    }

    public static void IntersectForEach<T>(this IEnumerable<T> list, IEnumerable<T> target, Action<T>? action) => Each(list.Intersect(target), action);

    public static void ExceptForEach<T>(this IEnumerable<T> list, IEnumerable<T> target, Action<T>? action) => Each(list.Except(target), action);

    public static void UnionForEach<T>(this IEnumerable<T> list, IEnumerable<T> target, Action<T>? action) => Each(list.Union(target), action);

    /// <summary>
    /// <paramref name="func"/> of every item, in an array sized by the source count. A bool-valued
    /// lambda binds to the selector form below.
    /// </summary>
    public static TResult[] ToArrayEx<T, TResult>(this IEnumerable<T> source, Func<T, TResult> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        var items = source as IReadOnlyList<T> ?? source.ToList();
        var result = new TResult[items.Count];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = func(items[i]);
        }
        return result;
    }

    public static T[] ToArrayEx<T>(this IEnumerable<T> source, Func<T, bool> selector)
    {
        ArgumentNullException.ThrowIfNull(selector);
        return source.Where(selector).ToArray();
    }

    /// <summary>An element at a uniform index from the engine's random range.</summary>
    public static T GetRandomElement<T>(this IList<T> source) => source[EngineRandom.Range(0, source.Count)];

    /// <summary>A uniform pick among the elements that do not occur in <paramref name="exclude"/>.</summary>
    public static T GetRandomElementEx<T>(this IList<T> source, IList<T> exclude)
    {
        if (exclude.Count == 0)
        {
            return source.GetRandomElement();
        }
        var candidates = new List<T>(source.Count);
        foreach (var item in source)
        {
            if (!exclude.Contains(item))
            {
                candidates.Add(item);
            }
        }
        return candidates[EngineRandom.Range(0, candidates.Count)];
    }

    /// <summary>The elements passing <paramref name="selector"/>, in order.</summary>
    public static T[] Select<T>(this T[] source, Func<T, bool> selector) => Array.FindAll(source, item => selector(item));

    /// <summary>A new list with each element inserted at a uniform position from 0 to the current length.</summary>
    public static List<T> RandomSort<T>(this List<T> source)
    {
        var result = new List<T>(source.Count);
        foreach (var item in source)
        {
            result.Insert(RandomEx.ForLoopNext(result.Count + 1), item);
        }
        return result;
    }

    public static int IndexOfEx(this string source, string target) => source.IndexOf(target, StringComparison.Ordinal);

    public static int LastIndexOfEx(this string source, string target) => source.LastIndexOf(target, StringComparison.Ordinal);

    /// <summary>The 32-bit sum, wrapping on overflow.</summary>
    public static int SumEx(this IEnumerable<int> source)
    {
        var sum = 0;
        foreach (var value in source)
        {
            sum = unchecked(sum + value);
        }
        return sum;
    }

    public static int SumEx<TKey>(this IEnumerable<KeyValuePair<TKey, int>> source)
    {
        var sum = 0;
        foreach (var pair in source)
        {
            sum = unchecked(sum + pair.Value);
        }
        return sum;
    }

    public static int SumEx<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> source, Func<TKey, TValue, int>? sum)
    {
        if (sum is null)
        {
            throw new ArgumentException(MissingFunc);
        }
        var total = 0;
        foreach (var pair in source)
        {
            total = unchecked(total + sum(pair.Key, pair.Value));
        }
        return total;
    }

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; otherwise the default and false.</summary>
    public static bool TryGetValueEx<T>(this Hashtable hashtable, object key, out T? value)
    {
        if (hashtable.ContainsKey(key) && hashtable[key] is T typed)
        {
            value = typed;
            return true;
        }
        value = default;
        return false;
    }

    private static IEnumerable<T> CopyIterator<T>(IEnumerable<T> source, Func<T, bool> selector, int length)
    {
        var count = 0;
        foreach (var item in source)
        {
            if (!selector(item))
            {
                continue;
            }
            yield return item;
            if (++count >= length)
            {
                yield break;
            }
        }
    }

    private static void Each<T>(IEnumerable<T> items, Action<T>? action)
    {
        if (action is null)
        {
            return;
        }
        foreach (var item in items)
        {
            action(item);
        }
    }

    private static Dictionary<TKey, TValue> Refill<TKey, TValue>(List<KeyValuePair<TKey, TValue>> entries, IEqualityComparer<TKey> comparer)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>(entries.Count, comparer);
        foreach (var (key, value) in entries)
        {
            result.Add(key, value);
        }
        return result;
    }
}
