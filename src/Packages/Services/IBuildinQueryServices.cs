namespace Tovra.Packages.Services;

/// <summary>Tells the manager which package files ship inside the application.</summary>
public interface IBuildinQueryServices
{
    /// <summary>True when <paramref name="fileName"/> of <paramref name="packageName"/> is built in (its CRC as the manifest writes it).</summary>
    bool Query(string packageName, string fileName, string fileCRC);
}
