using Tovra.Packages;

/// <summary>Where built-in package files live inside the application's streaming assets.</summary>
public static class StreamingAssetsDefine
{
    /// <summary>The package manager's own folder name for built-in files.</summary>
    public const string RootFolderName = ResourcePackageManager.BuiltinFolderName;
}
