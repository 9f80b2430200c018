namespace Tovra.Packages.Services;

/// <summary>What the manager hands a decryption service for one encrypted bundle.</summary>
/// <param name="BundleName">The bundle's name in the manifest, for messages.</param>
/// <param name="FileLoadPath">Full path of the local file (a cached download or a built-in file).</param>
/// <param name="FileLoadCRC">The bundle's content CRC, for the engine's integrity check.</param>
public readonly record struct DecryptFileInfo(string BundleName, string FileLoadPath, uint FileLoadCRC);
