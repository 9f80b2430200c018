/// <summary>
/// One item of a pattern: its kind, lane and place in metres from the pattern's start; coins come as a row; a train
/// with a <see cref="Speed"/> rolls towards the runner once the runner comes near.
/// </summary>
public sealed record RunnerItem(RunnerItemKind Kind, int Lane, float At, int Count = 1, float Spacing = 0f, float Speed = 0f);
