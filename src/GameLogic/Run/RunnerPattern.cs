/// <summary>
/// One obstacle pattern: a stretch of road of <see cref="Length"/> metres with its items, drawn only once the run has
/// come <see cref="From"/> metres (the harder patterns come later).
/// </summary>
public sealed record RunnerPattern(string Name, float Length, IReadOnlyList<RunnerItem> Items, float From = 0f);
