using System.Reflection;

/// <summary>Finds a registered hot-update assembly and a type in it, for the scene runners.</summary>
internal static class HotRunnerLookup
{
    /// <exception cref="InvalidOperationException">the assembly is not registered or has no such type</exception>
    public static Type FindType(string assemblyName, string typeName)
    {
        var assembly = HotDllLoader.GetAssembly(assemblyName)
            ?? throw new InvalidOperationException("The hot-update assembly " + assemblyName + " is not loaded.");
        return assembly.GetType(typeName, throwOnError: false)
            ?? throw new InvalidOperationException("The hot-update assembly " + assemblyName + " has no type " + typeName + ".");
    }

    /// <summary>The public class-wide method without parameters, or null.</summary>
    public static MethodInfo? FindMethod(string assemblyName, string typeName, string methodName) =>
        FindType(assemblyName, typeName).GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
}
