/// <summary>One item of a pattern: its kind, lane and place in metres from the pattern's start; coins come as a row.</summary>
public sealed record RunnerItem(RunnerItemKind Kind, int Lane, float At, int Count = 1, float Spacing = 0f);
