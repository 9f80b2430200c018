/// <summary>What the hero is doing in a frame, for the look that shows it.</summary>
public readonly record struct HeroPose(float RunPhase, bool IsJumping, bool IsSliding, bool IsStriking, bool IsInFever, bool IsDown);
