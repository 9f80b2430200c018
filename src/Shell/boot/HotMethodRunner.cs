using System.Reflection;
using Tovra.Engine;

/// <summary>A runner that calls a public class-wide method without arguments of the game logic, found by name.</summary>
[Serializable]
public abstract class HotMethodRunner : IRunner
{
    public string m_AssemblyName = HotDllLoader.DefaultAssemblyName;
    public string m_TypeName = "";
    public string m_MethodName = "";

    /// <summary>Finds the method and calls it; a missing method is logged with the runner's own message.</summary>
    public void Run()
    {
        var method = HotRunnerLookup.FindMethod(m_AssemblyName, m_TypeName, m_MethodName);
        if (method is null)
        {
            Log.Info(MissingMethodMessage + ": AssemblyName: " + m_AssemblyName + ", TypeName: " + m_TypeName + ", MethodName: " + m_MethodName);
            return;
        }
        Call(method);
    }

    private protected abstract string MissingMethodMessage { get; }

    private protected abstract void Call(MethodInfo method);
}
