using Tovra.Engine;

/// <summary>Calls a class-wide method of the game logic through a bound delegate.</summary>
[Serializable]
public sealed class DelegateRunner : IRunner
{
    public string m_AssemblyName = HotDllLoader.DefaultAssemblyName;
    public string m_TypeName = "";
    public string m_MethodName = "";

    public void Run()
    {
        var method = HotRunnerLookup.FindMethod(m_AssemblyName, m_TypeName, m_MethodName);
        if (method is null)
        {
            Log.Info("查找方法错误: AssemblyName: " + m_AssemblyName + ", TypeName: " + m_TypeName + ", MethodName: " + m_MethodName);
            return;
        }
        var action = method.CreateDelegate<Action>();
        action();
    }
}
