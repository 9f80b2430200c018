/// <summary>Where a share of the result picture stands.</summary>
public enum ShareOutcome
{
    None,
    Sharing,
    Shared,
    Cancelled,
    Failed,

    /// <summary>There was no picture to share: the game runs without a window.</summary>
    NoPicture,
}
