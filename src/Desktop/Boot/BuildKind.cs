using System.Reflection;

namespace Tovra.Desktop.Boot;

/// <summary>Whether this executable was built for players (<c>-p:TovraPlayerBuild=true</c>) or for development.</summary>
public static class BuildKind
{
    /// <summary>True in a player build: no demo is packed or served, the content server and keys come from the settings.</summary>
    public static bool IsPlayerBuild { get; } = typeof(BuildKind).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "Tovra.PlayerBuild" && string.Equals(a.Value, "true", StringComparison.OrdinalIgnoreCase));

    /// <summary>The settings files' middle name: "release" for a player build, else "development".</summary>
    public static string SettingsName(bool playerBuild) => playerBuild ? "release" : "development";
}
