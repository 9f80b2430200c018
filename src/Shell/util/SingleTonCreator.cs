namespace TovraGame;

public static class SingleTonCreator
{
    /// <summary>A new default-constructed instance; only the holder of <see cref="SingleTon{T}"/> uses it.</summary>
    public static T CreateSingleton<T>()
        where T : class, IService, new() => new();
}
