/// <summary>One obstacle pattern: a stretch of road of <see cref="Length"/> metres with its items.</summary>
public sealed record RunnerPattern(string Name, float Length, IReadOnlyList<RunnerItem> Items);
