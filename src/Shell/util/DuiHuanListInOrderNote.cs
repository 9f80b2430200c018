/// <summary>A note of a <see cref="DuiHuanListInOrder{T}"/> chain, placed by its sort index.</summary>
public class DuiHuanListInOrderNote<T>
    where T : DuiHuanListInOrderNote<T>
{
    public DuiHuanListInOrderNote(int sortIndex)
    {
        SortIndex = sortIndex;
    }

    public int SortIndex { get; }

    /// <summary>The neighbour with the next smaller sort index; null at the head.</summary>
    public T? Previous { get; set; }
}
