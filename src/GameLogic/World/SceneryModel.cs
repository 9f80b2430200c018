using Tovra.Engine;

/// <summary>A model a scenery row draws from, how often (<see cref="Weight"/>), and the size of its stand-in box where the package lacks it.</summary>
public sealed record SceneryModel(string Name, int Weight, Vector3 Size);
