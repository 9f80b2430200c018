/// <summary>A chain of notes ordered by sort index, linked from the largest (the tail) down to the smallest.</summary>
public class DuiHuanListInOrder<T>
    where T : DuiHuanListInOrderNote<T>
{
    private T? mTail;
    private int N;

    public int Count => N;

    public T? Tail() => mTail;

    /// <summary>Links <paramref name="data"/> in at its place; a sort index already in the chain is an error and changes nothing.</summary>
    public void Add(T data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (mTail is null)
        {
            data.Previous = null;
            mTail = data;
            N = 1;
            return;
        }
        if (data.SortIndex > mTail.SortIndex)
        {
            data.Previous = mTail;
            mTail = data;
            N++;
            return;
        }
        // Walk down to the first note whose Previous is not above the new one.
        var above = mTail;
        if (above.SortIndex == data.SortIndex)
        {
            throw Duplicate(data.SortIndex);
        }
        while (above.Previous is not null && above.Previous.SortIndex > data.SortIndex)
        {
            above = above.Previous;
        }
        if (above.Previous is not null && above.Previous.SortIndex == data.SortIndex)
        {
            throw Duplicate(data.SortIndex);
        }
        data.Previous = above.Previous;
        above.Previous = data;
        N++;
    }

    public void Clear()
    {
        mTail = null;
        N = 0;
    }

    private static InvalidOperationException Duplicate(int sortIndex) => new("传入相同的SortIndex===" + sortIndex);
}
