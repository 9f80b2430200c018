using System.Reflection;

/// <summary>Calls a class-wide method of the game logic by reflection.</summary>
[Serializable]
public sealed class ReflectionRunner : HotMethodRunner
{
    private protected override string MissingMethodMessage => "运行方法错误";

    private protected override void Call(MethodInfo method) => method.Invoke(null, null);
}
