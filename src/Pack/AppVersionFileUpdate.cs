namespace Tovra.Pack;

/// <summary>
/// How a publish treats the application version file. Clients compare versions as text (ordinal), so a
/// version file that goes "down" tells every player on the newer version that no update exists.
/// </summary>
public enum AppVersionFileUpdate
{
    /// <summary>Write the published version; refuse, before writing anything, when it is lower than the file's.</summary>
    RefuseOlder,

    /// <summary>Write the published version even when it is lower (an intended roll-back).</summary>
    AllowOlder,

    /// <summary>Publish the package, and write the version file only when its version is not higher.</summary>
    KeepNewer,
}
