namespace Tovra.Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (objects kept across loads stay).</summary>
    Single = 0,
    Additive = 1,
}
