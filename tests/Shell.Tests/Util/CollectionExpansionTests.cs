/*
 * Pins down the collection extension methods: moving, swapping, merging, filtering, converting,
 * sorting, summing and building a DataTable. Most tests make a small collection, call several
 * overloads and compare the exact order of the result, so order is part of the contract. Edge
 * cases such as absent elements, indexes past the end and null delegates sit beside the normal
 * ones. Only the nested Logging class starts an engine, because it reads what the queries log.
 */
using System.Collections;
using System.Data;
using TovraGame;

namespace Tovra.Shell.Tests.Util;

public class CollectionExpansionTests
{
    /// <summary>
    /// The target is the index the element has afterwards: moving a from 0 to 2 gives bcad, with a
    /// at index 2. Index 4 is past the end of four elements, and as source or target it leaves the
    /// list alone without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "bcad")]
    [InlineData(3, 0, "dabc")]
    [InlineData(1, 4, "abcd")]
    [InlineData(4, 1, "abcd")]
    [InlineData(2, 2, "abcd")]
    public void MoveElementIndex_puts_the_element_at_the_target(int from, int to, string expected)
    {
        var list = "abcd".ToList();

        list.MoveElementIndex(from, to);

        Assert.Equal(expected, new string([.. list]));
    }

    /// <summary>
    /// The first x moves from 0 to 1, so x, a, x becomes a, x, x. An absent element is ignored.
    /// </summary>
    [Fact]
    public void MoveElementIndex_by_element_moves_its_first_occurrence()
    {
        var list = new List<string> { "x", "a", "x" };

        list.MoveElementIndex("x", 1);
        list.MoveElementIndex("absent", 0);

        Assert.Equal(["a", "x", "x"], list);
    }

    /// <summary>
    /// Index 3 is outside a list of three, so nothing is swapped and nothing is thrown.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "cba")]
    [InlineData(2, 2, "abc")]
    [InlineData(0, 3, "abc")]
    public void Swap2Element_by_index(int a, int b, string expected)
    {
        var list = "abc".ToList();

        list.Swap2Element(a, b);

        Assert.Equal(expected, new string([.. list]));
    }

    [Fact]
    public void Swap2Element_by_element_and_by_key()
    {
        var list = new List<string> { "a", "b", "c" };
        list.Swap2Element("a", "c");
        list.Swap2Element("a", "missing");
        Assert.Equal(["c", "b", "a"], list);

        // For a dictionary the values change places while the keys stay. The calls with a missing
        // key and with the same key twice must leave x at 2 and y at 1.
        var dictionary = new Dictionary<string, int> { ["x"] = 1, ["y"] = 2 };
        dictionary.Swap2Element("x", "y");
        dictionary.Swap2Element("x", "missing");
        dictionary.Swap2Element("x", "x");
        Assert.Equal(2, dictionary["x"]);
        Assert.Equal(1, dictionary["y"]);
    }

    [Fact]
    public void Replace_changes_only_the_first_occurrence()
    {
        var list = new List<int> { 1, 2, 1 };

        list.Replace(1, 9);
        list.Replace(7, 0);

        Assert.Equal([9, 2, 1], list);
    }

    /// <summary>
    /// The receiver is changed and the argument is only read. For a shared key the function gets
    /// the argument's value first: 10 * 2 + 1 = 21, where the other order would give 12. Key b
    /// exists only in the argument, so its 3 is taken over without the function.
    /// </summary>
    [Fact]
    public void Merge_applies_target_then_source_and_adds_new_keys()
    {
        var source = new Dictionary<string, int> { ["a"] = 1 };
        var target = new Dictionary<string, int> { ["a"] = 2, ["b"] = 3 };

        source.Merge(target, (t, s) => (10 * t) + s);

        Assert.Equal([new("a", 21), new("b", 3)], source.ToList());
        Assert.Equal(2, target["a"]);
        Assert.Throws<ArgumentNullException>(() => source.Merge(target, null));
    }

    [Fact]
    public void Copy_with_a_count_stops_after_the_last_wanted_element()
    {
        int[] five = [1, 2, 3, 4, 5];
        var evaluated = 0;

        Assert.Equal([1, 2], five.Copy(x => { evaluated++; return true; }, 2));
        // The predicate ran twice for two wanted elements, so enumeration ends with the second
        // match and doesn't go on to look at the third.
        Assert.Equal(2, evaluated);
        Assert.Equal([3], five.Copy(x => x == 3, 2));
        // A count of 0 still yields the first match here, unlike IEnumQuery and FuzzyQuery, where
        // 0 sets no limit.
        Assert.Equal([1], five.Copy(_ => true, 0));
        Assert.Equal([2, 4], five.Copy(x => x % 2 == 0));
        Assert.Equal([2, 4], five.CopyToList(x => x % 2 == 0));
    }

    [Fact]
    public void Copy_by_range()
    {
        int[] source = [1, 2, 3, 4];

        Assert.Equal([2, 3], source.Copy(1, 2));
        // With -1 as second argument the whole array comes back from index 0, but the same value
        // from index 1 throws.
        Assert.Equal(source, source.Copy(0, -1));
        Assert.ThrowsAny<ArgumentException>(() => source.Copy(1, -1));
    }

    /// <summary>
    /// The three queries are built before 2 is added, yet show it when enumerated. A version that
    /// copied eagerly would give only the first element.
    /// </summary>
    [Fact]
    public void Lazy_operations_are_evaluated_on_each_enumeration()
    {
        var list = new List<int> { 1 };
        var copy = list.Copy(x => x > 0);
        var changed = list.ForEach(x => x * 10);
        var query = list.IEnumQuery(x => x > 0, 0)!;

        list.Add(2);

        Assert.Equal([1, 2], copy);
        Assert.Equal([10, 20], changed);
        Assert.Equal([1, 2], query);
        Assert.Equal([1], list.IEnumQuery(x => x > 0, 1)!);
    }

    /// <summary>
    /// The number limits the matches, with 0 for no limit; the flag chooses substring matching over
    /// exact keys. Case counts, and finding nothing gives an empty dictionary, whereas null is what
    /// a failed query returns.
    /// </summary>
    [Fact]
    public void FuzzyQuery_matches_substrings_or_exact_keys()
    {
        var dictionary = new Dictionary<string, int> { ["ab"] = 1, ["xaby"] = 2, ["ba"] = 3, ["abc"] = 4 };

        Assert.Equal(["ab", "xaby", "abc"], dictionary.FuzzyQuery("ab", 0, true)!.Keys);
        Assert.Equal(["ab", "xaby"], dictionary.FuzzyQuery("ab", 2, true)!.Keys);
        Assert.Equal(["ab"], dictionary.FuzzyQuery("ab", 0, false)!.Keys);
        Assert.Empty(dictionary.FuzzyQuery("AB", 0, true)!);
    }

    [Fact]
    public void ForEach_variants()
    {
        var seen = new List<string>();

        // The index passed to the action is the position in the source, 2 for the value 7, not the
        // position among the matches.
        new[] { 5, 6, 7 }.ForEach(x => x == 7, (i, x) => seen.Add($"{i}:{x}"));
        new[] { 1, 2, 3 }.ForEach(x => x != 2, x => seen.Add(x.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // A null filter runs the action for nothing, and a null action is ignored. The converting
        // methods below differ: there a null filter keeps every element.
        new[] { 1 }.ForEach(null, x => seen.Add("never"));
        new[] { 1 }.ForEach(x => true, (Action<int>?)null);

        Assert.Equal(["2:7", "1", "3"], seen);
    }

    [Fact]
    public void Conversions_keep_source_order()
    {
        int[] source = [3, 1, 2];

        Assert.Equal(source, source.ToList(x => x, null));
        Assert.Equal(["1", "2"], source.ToList(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture), x => x < 3));
        Assert.Equal([3, 2], source.ToListEx(x => x != 1));
        Assert.Equal(source, source.ToListEx(null));
        Assert.Equal([6, 2, 4], source.ChangeElement(x => x * 2));
        Assert.Equal([30], source.ChangeElement(x => x == 3, x => x * 10));
        Assert.Equal(["3", "1", "2"], source.ToArrayEx(x => x.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // A lambda returning bool acts as a filter in ToArrayEx and in this Select, so the result
        // holds the numbers 3 and 2, not three booleans.
        Assert.Equal([3, 2], source.ToArrayEx(x => x > 1));
        Assert.Equal([3, 2], source.Select(x => x > 1));
        // ToList on a list of lists joins them in order, and the empty inner list adds nothing.
        Assert.Equal([1, 2, 3, 4], new List<List<int>> { new() { 1, 2 }, new(), new() { 3, 4 } }.ToList());
    }

    [Fact]
    public void Dictionaries_are_built_and_reordered_in_order()
    {
        var built = new[] { "b", "a" }.ToDictionaryEx(x => x, x => x.ToUpperInvariant());
        Assert.Equal(["b", "a"], built.Keys);
        // A repeated key throws instead of overwriting the earlier entry.
        Assert.Throws<ArgumentException>(() => new[] { "a", "a" }.ToDictionaryEx(x => x, x => x));

        var mapped = built.ToDictionaryEx(v => v + "!");
        Assert.Equal([new("b", "B!"), new("a", "A!")], mapped.ToList());

        var unsorted = new Dictionary<int, string> { [3] = "c", [1] = "a", [2] = "b" };
        Assert.Equal([1, 2, 3], unsorted.SortByKey((x, y) => x.CompareTo(y)).Keys);
        // The operands are exchanged, so values run downwards: c, b, a, which are the keys 3, 2,
        // 1.
        Assert.Equal([3, 2, 1], unsorted.Sort((x, y) => string.CompareOrdinal(y.Value, x.Value)).Keys);
        Assert.Equal([1, 2, 3], unsorted.Sort(Comparer<KeyValuePair<int, string>>.Create((x, y) => x.Key - y.Key)).Keys);
        // Sorting returns a new dictionary, so the receiver keeps its insertion order.
        Assert.Equal([3, 1, 2], unsorted.Keys);
    }

    /// <summary>
    /// Both inputs hold duplicates, 2 and 4, and the action still sees each of them once. A null
    /// action must not throw.
    /// </summary>
    [Fact]
    public void Set_operations_visit_each_distinct_element_once_list_first()
    {
        int[] list = [1, 2, 2, 3];
        int[] target = [3, 4, 4];
        var intersect = new List<int>();
        var except = new List<int>();
        var union = new List<int>();

        list.IntersectForEach(target, intersect.Add);
        list.ExceptForEach(target, except.Add);
        list.UnionForEach(target, union.Add);
        list.UnionForEach(target, null);

        Assert.Equal([3], intersect);
        Assert.Equal([1, 2], except);
        Assert.Equal([1, 2, 3, 4], union);
    }

    [Fact]
    public void Small_helpers()
    {
        var names = new List<string> { "a" };
        Assert.False(names.TryAdd("a"));
        Assert.True(names.TryAdd("A"));
        Assert.Equal(["a", "A"], names);

        Assert.True(((int[]?)null).IsNullOrEmpty());
        Assert.True(Array.Empty<int>().IsNullOrEmpty());
        Assert.False(new[] { 0 }.IsNullOrEmpty());

        Assert.Equal(1, "aXbX".IndexOfEx("X"));
        Assert.Equal(3, "aXbX".LastIndexOfEx("X"));
        Assert.Equal(-1, "ab".IndexOfEx("B"));
    }

    /// <summary>
    /// Adding 1 to int.MaxValue wraps to int.MinValue, where the standard LINQ Sum would throw. The
    /// selector form gives 1 * 2 + 2 * 3 = 8.
    /// </summary>
    [Fact]
    public void Sums_wrap_and_a_missing_function_is_an_error()
    {
        var pairs = new Dictionary<string, int> { ["a"] = 2, ["bb"] = 3 };

        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.SumEx());
        Assert.Equal(5, pairs.SumEx());
        Assert.Equal(2 + 6, pairs.SumEx((k, v) => k.Length * v));
        var error = Assert.Throws<ArgumentException>(() => pairs.SumEx((Func<string, int, int>?)null));
        // The exact text also rules out passing a parameter name, because ArgumentException would
        // append it to the message.
        Assert.Equal("Func can not is null", error.Message);
    }

    /// <summary>
    /// A stored null counts as a failure just like a missing key or a wrong type, and the out value
    /// is then the default.
    /// </summary>
    [Fact]
    public void TryGetValueEx_checks_presence_and_type()
    {
        var table = new Hashtable { ["n"] = 5, ["s"] = "text", ["nothing"] = null };

        Assert.True(table.TryGetValueEx("n", out int n));
        Assert.Equal(5, n);
        Assert.False(table.TryGetValueEx("s", out int wrongType));
        Assert.Equal(0, wrongType);
        Assert.False(table.TryGetValueEx("nothing", out string? none));
        Assert.Null(none);
        Assert.False(table.TryGetValueEx("missing", out string? _));
    }

    [Fact]
    public void ToDataTable_makes_typed_columns_and_database_nulls()
    {
        var rows = new List<Row> { new() { Id = 1, Score = 2.5, Name = "a" }, new() { Id = 2, Score = null, Name = null } };

        var table = rows.ToDataTable();

        Assert.Equal(["Id", "Score", "Name"], table.Columns.Cast<DataColumn>().Select(c => c.ColumnName));
        // A DataColumn can't have a nullable type, so double? becomes a double column and nulls
        // are stored as DBNull.
        Assert.Equal([typeof(int), typeof(double), typeof(string)], table.Columns.Cast<DataColumn>().Select(c => c.DataType));
        Assert.Equal(2, table.Rows.Count);
        Assert.Equal(2.5, table.Rows[0]["Score"]);
        Assert.Equal(DBNull.Value, table.Rows[1]["Score"]);
        Assert.Equal(DBNull.Value, table.Rows[1]["Name"]);
        // A null list gives a table without columns instead of an exception.
        Assert.Empty(((List<Row>?)null).ToDataTable().Columns);
        Assert.Empty(new List<Row>().ToDataTable().Rows);
    }

    /// <summary>
    /// Sharing the Engine collection keeps xUnit from running this class in parallel with other
    /// classes of that collection.
    /// </summary>
    [Collection("Engine")]
    public class Logging
    {
        [Fact]
        public void Query_errors_are_logged_and_give_null()
        {
            using var engine = TestEngine.Start();

            Assert.Null(((IEnumerable<int>)null!).IEnumQuery(x => true, 0));
            Assert.Null(((Dictionary<string, int>)null!).FuzzyQuery("ab", 0, true));
            // Each failed query logs exactly one error, two in total, while the exception itself
            // stays inside the query.
            Assert.Equal(2, engine.LogSink.Entries.Count(e => e.Type == Tovra.Engine.LogType.Error));
        }
    }

    /// <summary>
    /// The order and types of these properties are the columns
    /// ToDataTable_makes_typed_columns_and_database_nulls expects, so change both together.
    /// </summary>
    private sealed class Row
    {
        public int Id { get; set; }

        public double? Score { get; set; }

        public string? Name { get; set; }
    }
}
