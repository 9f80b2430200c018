/// <summary>Which runner a <see cref="HotDllRunnerTool"/> uses.</summary>
public enum RunMethod
{
    Reflection = 0,
    Delegate = 1,
    AddComponent = 2,
}
