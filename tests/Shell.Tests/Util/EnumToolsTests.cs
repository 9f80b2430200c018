/*
 * Covers two separate helpers: enum parsing, lookup and stepping through EnumGetter and extension
 * methods, and the ordered linked chain DuiHuanListInOrder. The enum tests rely on the gaps and
 * declaration order of the nested Kind. The chain tests add Note objects and read the links back
 * with Walk, which starts at the tail and follows Previous, so they check the links as well as the
 * count.
 */
using System.ComponentModel;

namespace Tovra.Shell.Tests.Util;

public class EnumToolsTests
{
    /// <summary>
    /// Numeric text is accepted too, so "5" gives Fifth. On failure the out value is the default,
    /// which is First because its value is 0.
    /// </summary>
    [Theory]
    [InlineData("Second", true, Kind.Second)]
    [InlineData("second", true, Kind.Second)]
    [InlineData("5", true, Kind.Fifth)]
    [InlineData("Missing", false, Kind.First)]
    [InlineData("", false, Kind.First)]
    [InlineData(null, false, Kind.First)]
    public void TryGetEnum_parses_names_and_numbers_ignoring_case(string? text, bool ok, Kind expected)
    {
        Assert.Equal(ok, EnumGetter<Kind>.TryGetEnum(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Passing false makes case count, so "second" fails and the fallback is returned; the overload
    /// without the flag ignores case.
    /// </summary>
    [Fact]
    public void Case_matters_when_asked_to()
    {
        Assert.False(EnumGetter<Kind>.TryGetEnum("second", false, out _));
        Assert.Equal(Kind.Fifth, EnumGetter<Kind>.GetEnum("second", false, Kind.Fifth));
        Assert.Equal(Kind.Second, EnumGetter<Kind>.GetEnum("second", Kind.Fifth));
    }

    /// <summary>
    /// The fallback is cast without a check, so 2 comes back though Kind doesn't declare it. The
    /// input is checked: 5 is declared and wins over the fallback, while 4 isn't and gives 3.
    /// </summary>
    [Fact]
    public void Fallback_by_number_need_not_be_declared()
    {
        Assert.Equal((Kind)2, EnumGetter<Kind>.GetEnum("", false, 2));
        Assert.Equal((Kind)2, EnumGetter<Kind>.GetEnum("nope", 2));
        Assert.Equal(Kind.Fifth, EnumGetter<Kind>.GetEnum(5, 0));
        Assert.Equal((Kind)3, EnumGetter<Kind>.GetEnum(4, 3));
    }

    [Fact]
    public void Definitions_lists_and_order()
    {
        Assert.True(EnumGetter<Kind>.IsDefined("Fifth"));
        Assert.True(EnumGetter<Kind>.IsDefined(1));
        Assert.False(EnumGetter<Kind>.IsDefined(2));
        // Names and numbers may be mixed. The undeclared 2 is replaced by the fallback 9, and the
        // input order is kept.
        Assert.Equal([Kind.Second, (Kind)9, Kind.First], EnumGetter<Kind>.GetEnumsByPars(["Second", 2, 0], 9));
        // The order follows the values 0, 1, 5, although Fifth is declared first.
        Assert.Equal([Kind.First, Kind.Second, Kind.Fifth], EnumGetter<Kind>.GetAllEnums());

        var visited = new List<Kind>();
        EnumGetter<Kind>.EnumForEach(visited.Add);
        Assert.Equal(EnumGetter<Kind>.GetAllEnums(), visited);
    }

    /// <summary>
    /// An unknown name, a member without the attribute and an undeclared value give null, not an
    /// exception.
    /// </summary>
    [Fact]
    public void Attributes_are_found_on_declared_members_only()
    {
        var byValue = Assert.IsType<DescriptionAttribute>(EnumGetter<Kind>.GetAttribute(Kind.Fifth, typeof(DescriptionAttribute)));

        Assert.Equal("five", byValue.Description);
        Assert.NotNull(EnumGetter<Kind>.GetAttribute("Fifth", typeof(DescriptionAttribute)));
        Assert.Null(EnumGetter<Kind>.GetAttribute("Sixth", typeof(DescriptionAttribute)));
        Assert.Null(EnumGetter<Kind>.GetAttribute(Kind.First, typeof(DescriptionAttribute)));
        Assert.Null(EnumGetter<Kind>.GetAttribute((Kind)7, typeof(DescriptionAttribute)));
    }

    /// <summary>
    /// Steps go to the neighbouring declared value, not to value + 1: Second is 1 and its next is
    /// Fifth, 5. At the last value, or from an undeclared one such as 3, the call fails and hands
    /// back the start.
    /// </summary>
    [Theory]
    [InlineData(Kind.First, true, Kind.Second)]
    [InlineData(Kind.Second, true, Kind.Fifth)]
    [InlineData(Kind.Fifth, false, Kind.Fifth)]
    [InlineData((Kind)3, false, (Kind)3)]
    public void TryGetNext_steps_through_declared_values(Kind start, bool ok, Kind expected)
    {
        Assert.Equal(ok, start.TryGetNext(out var next));
        Assert.Equal(expected, next);
    }

    [Theory]
    [InlineData(Kind.Fifth, true, Kind.Second)]
    [InlineData(Kind.First, false, Kind.First)]
    [InlineData((Kind)3, false, (Kind)3)]
    public void TryGetPrevious_steps_back(Kind start, bool ok, Kind expected)
    {
        Assert.Equal(ok, start.TryGetPrevious(out var previous));
        Assert.Equal(expected, previous);
    }

    [Fact]
    public void Max_and_min_compare_by_value()
    {
        Assert.Equal(Kind.Fifth, Kind.First.Max(Kind.Fifth));
        Assert.Equal(Kind.Fifth, Kind.Fifth.Max(Kind.Second));
        Assert.Equal(Kind.First, Kind.Second.Min(Kind.First));
        Assert.Equal(Kind.Second, Kind.Second.Min(Kind.Second));
    }

    [Fact]
    public void Notes_chain_from_the_largest_sort_index_down()
    {
        var chain = new DuiHuanListInOrder<Note>();

        chain.Add(new Note(5));
        chain.Add(new Note(1));
        chain.Add(new Note(3));
        Assert.Equal([5, 3, 1], Walk(chain));
        Assert.Equal(3, chain.Count);

        // These three go in at the tail, at the far end and in the middle, so each kind of link
        // change is exercised on a filled chain.
        chain.Add(new Note(9));
        chain.Add(new Note(0));
        chain.Add(new Note(4));
        Assert.Equal([9, 5, 4, 3, 1, 0], Walk(chain));
        Assert.Equal(6, chain.Count);
    }

    /// <summary>
    /// The repeats hit the middle, the tail and the smallest entry. The duplicate must be found
    /// before any link or the count changes, or the checks after the exception fail.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(1)]
    public void A_repeated_sort_index_raises_and_changes_nothing(int repeated)
    {
        var chain = new DuiHuanListInOrder<Note>();
        chain.Add(new Note(5));
        chain.Add(new Note(1));
        chain.Add(new Note(3));

        var error = Assert.Throws<InvalidOperationException>(() => chain.Add(new Note(repeated)));

        Assert.Equal("传入相同的SortIndex===" + repeated, error.Message);
        Assert.Equal(3, chain.Count);
        Assert.Equal([5, 3, 1], Walk(chain));
    }

    [Fact]
    public void Clear_forgets_the_chain()
    {
        var chain = new DuiHuanListInOrder<Note>();
        chain.Add(new Note(2));

        chain.Clear();

        Assert.Null(chain.Tail());
        Assert.Equal(0, chain.Count);
    }

    /// <summary>
    /// Stops only at a null Previous, so a chain linked into a ring would make the test hang.
    /// </summary>
    private static List<int> Walk(DuiHuanListInOrder<Note> chain)
    {
        var order = new List<int>();
        for (var note = chain.Tail(); note is not null; note = note.Previous)
        {
            order.Add(note.SortIndex);
        }
        return order;
    }

    /// <summary>
    /// Out of order and with a gap from 1 to 5 on purpose of the tests above: renumbering or
    /// filling the gap breaks their expected values.
    /// </summary>
    public enum Kind
    {
        [Description("five")]
        Fifth = 5,
        First = 0,
        Second = 1,
    }

    private sealed class Note(int sortIndex) : DuiHuanListInOrderNote<Note>(sortIndex);
}
