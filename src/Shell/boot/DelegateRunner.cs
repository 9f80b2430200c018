using System.Reflection;

/// <summary>Calls a class-wide method of the game logic through a delegate bound to it.</summary>
[Serializable]
public sealed class DelegateRunner : HotMethodRunner
{
    private protected override string MissingMethodMessage => "查找方法错误";

    private protected override void Call(MethodInfo method) => method.CreateDelegate<Action>()();
}
