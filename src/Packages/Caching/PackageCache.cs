using System.Collections.Concurrent;
using Tovra.Engine;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Caching;

/// <summary>
/// The on-device cache of one package, under <c>&lt;root&gt;/&lt;package&gt;/</c>: verified files in <c>files/</c>,
/// partial downloads in <c>temp/</c>, signed manifests in <c>manifests/</c>, and the active version in
/// <c>active.version</c>. Every path is built from a validated plain name, so nothing lands outside.
/// </summary>
public sealed class PackageCache
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime WriteTime, string Sha256)> verified = new(StringComparer.Ordinal);
    private readonly Lock recordsWrite = new();
    private int recordsChanged;

    public PackageCache(string rootDirectory, string packageName)
    {
        if (!PackageFileName.IsValid(packageName))
        {
            throw new ArgumentException("Invalid package name: " + PackageFileName.Printable(packageName), nameof(packageName));
        }
        PackageDirectory = Path.Combine(Path.GetFullPath(rootDirectory), packageName);
        PackageName = packageName;
        FilesDirectory = Path.Combine(PackageDirectory, "files");
        TempDirectory = Path.Combine(PackageDirectory, "temp");
        ManifestsDirectory = Path.Combine(PackageDirectory, "manifests");
    }

    public string PackageName { get; }

    public string PackageDirectory { get; }

    public string FilesDirectory { get; }

    public string TempDirectory { get; }

    public string ManifestsDirectory { get; }

    private string ActiveVersionPath => Path.Combine(PackageDirectory, "active.version");

    /// <summary>The checks that hold across processes: per file its size, modification time and the SHA-256 it matched.</summary>
    private string RecordsPath => Path.Combine(PackageDirectory, "checked.records");

    /// <summary>
    /// Reads the checks a previous process recorded, so that an unchanged file (same size and modification time) is
    /// trusted for the same SHA-256 without being hashed again. A damaged record file is ignored: files are hashed again.
    /// </summary>
    public void LoadRecords()
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(RecordsPath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var line in lines)
        {
            var parts = line.Split('\t');
            if (parts.Length == 4 && PackageFileName.IsValid(parts[0])
                && long.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var length)
                && long.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ticks)
                && ticks <= DateTime.MaxValue.Ticks && parts[3].Length == 64)
            {
                verified.TryAdd(parts[0], (length, new DateTime(ticks, DateTimeKind.Utc), parts[3]));
            }
        }
    }

    /// <summary>Writes the checks of this process beside the cache when they changed; safe from any thread.</summary>
    public void SaveRecords()
    {
        if (Interlocked.Exchange(ref recordsChanged, 0) == 0)
        {
            return;
        }
        lock (recordsWrite)
        {
            var text = new System.Text.StringBuilder(verified.Count * 110);
            foreach (var (name, (length, time, sha)) in verified)
            {
                text.Append(name).Append('\t').Append(length.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\t')
                    .Append(time.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\t').Append(sha).Append('\n');
            }
            try
            {
                AtomicFile.WriteAllText(RecordsPath, text.ToString());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a speed-up: without it the next process hashes the files again.
                Interlocked.Exchange(ref recordsChanged, 1);
            }
        }
    }

    /// <summary>Where the verified copy of <paramref name="fileName"/> lives.</summary>
    public string FilePath(string fileName) => Path.Combine(FilesDirectory, Checked(fileName));

    /// <summary>Where a partial download of <paramref name="fileName"/> is kept between attempts.</summary>
    public string PartialPath(string fileName) => Path.Combine(TempDirectory, Checked(fileName) + ".part");

    /// <summary>The entity tag of the partial download, for resuming it.</summary>
    public string PartialTagPath(string fileName) => Path.Combine(TempDirectory, Checked(fileName) + ".etag");

    public string ManifestPath(string packageVersion) =>
        Path.Combine(ManifestsDirectory, Checked(PackageFileName.Manifest(PackageName, Checked(packageVersion))));

    /// <summary>
    /// True when the cached copy matches size, CRC-32 and SHA-256. A copy that does not match is deleted,
    /// so it is fetched again rather than trusted. A file verified before (in this process, or in an earlier one through
    /// <see cref="LoadRecords"/>) against the same hash and unchanged since is not hashed again.
    /// </summary>
    /// <param name="bundle">The manifest entry.</param>
    /// <param name="listed">Names found by <see cref="ListFiles"/>: a file not among them is missing without a look-up of its own.</param>
    public bool IsFilePresent(ManifestBundle bundle, IReadOnlySet<string>? listed = null)
    {
        if (listed is not null && !listed.Contains(bundle.FileName))
        {
            Forget(bundle.FileName);
            return false;
        }
        var path = FilePath(bundle.FileName);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            Forget(bundle.FileName);
            return false;
        }
        if (verified.TryGetValue(bundle.FileName, out var seen) && seen.Length == info.Length
            && seen.WriteTime == info.LastWriteTimeUtc && info.Length == bundle.FileSize && seen.Sha256 == bundle.FileSha256)
        {
            return true;
        }
        var check = FileVerifier.Verify(path, bundle);
        if (check == FileCheck.Valid)
        {
            Remember(bundle.FileName, info.Length, info.LastWriteTimeUtc, bundle.FileSha256);
            return true;
        }
        Evict(bundle.FileName);
        return false;
    }

    /// <summary>
    /// The names in the files folder, read in one listing (cheaper than a look-up per file when most are missing); compared
    /// ignoring case, so that a listed name is only ever a hint to look closer. Null when the folder cannot be read.
    /// </summary>
    public HashSet<string>? ListFiles()
    {
        try
        {
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var path in Directory.EnumerateFiles(FilesDirectory))
            {
                names.Add(Path.GetFileName(path));
            }
            return names;
        }
        catch (DirectoryNotFoundException)
        {
            return new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Removes the cached copy and any partial download of <paramref name="fileName"/>.</summary>
    public void Evict(string fileName)
    {
        Forget(fileName);
        DeleteQuietly(FilePath(fileName));
        DiscardPartial(fileName);
    }

    public void DiscardPartial(string fileName)
    {
        DeleteQuietly(PartialPath(fileName));
        DeleteQuietly(PartialTagPath(fileName));
    }

    /// <summary>
    /// Makes the folders a download writes to and lists the partial files already there (by the name of the file
    /// they are part of), so that a fresh file needs no look-up before it is written.
    /// </summary>
    public HashSet<string> PrepareDownloadFolders()
    {
        Directory.CreateDirectory(FilesDirectory);
        Directory.CreateDirectory(TempDirectory);
        var partials = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(TempDirectory))
        {
            var name = Path.GetFileName(path);
            partials.Add(name.EndsWith(".part", StringComparison.Ordinal) || name.EndsWith(".etag", StringComparison.Ordinal) ? name[..^5] : name);
        }
        return partials;
    }

    /// <summary>Moves a verified download into place; <paramref name="hadTag"/> false skips looking for an entity tag to remove.</summary>
    public void Commit(ManifestBundle bundle, string verifiedTempPath, bool hadTag = true)
    {
        var target = FilePath(bundle.FileName);
        try
        {
            File.Move(verifiedTempPath, target, overwrite: true);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(FilesDirectory);
            File.Move(verifiedTempPath, target, overwrite: true);
        }
        if (hadTag)
        {
            DeleteQuietly(PartialTagPath(bundle.FileName));
        }
        var info = new FileInfo(target);
        Remember(bundle.FileName, info.Length, info.LastWriteTimeUtc, bundle.FileSha256);
    }

    /// <summary>Deletes the temporary files that an activation or manifest save cut short by the end of a process leaves behind.</summary>
    public void ClearInterruptedWrites()
    {
        foreach (var (folder, pattern) in new[] { (PackageDirectory, ".active.version.*.tmp"), (ManifestsDirectory, ".*.manifest.*.tmp") })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (var path in Directory.EnumerateFiles(folder, pattern))
            {
                DeleteQuietly(path);
            }
        }
    }

    /// <summary>The version recorded as active, or null when none is (or the record is unusable).</summary>
    public string? ReadActiveVersion()
    {
        try
        {
            var text = File.ReadAllText(ActiveVersionPath).Trim();
            return PackageFileName.IsValid(text) ? text : null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Records <paramref name="packageVersion"/> as active; its manifest must already be saved.</summary>
    public void WriteActiveVersion(string packageVersion)
    {
        if (!File.Exists(ManifestPath(packageVersion)))
        {
            throw new InvalidOperationException("No saved manifest for version " + packageVersion);
        }
        AtomicFile.WriteAllText(ActiveVersionPath, packageVersion);
    }

    /// <summary>Stores the raw, already verified manifest file of a version.</summary>
    public void SaveManifest(string packageVersion, ReadOnlySpan<byte> manifestFile) =>
        AtomicFile.WriteAllBytes(ManifestPath(packageVersion), manifestFile);

    /// <summary>The raw manifest file of a version, or null when it is absent or over <paramref name="maxBytes"/>.</summary>
    public byte[]? ReadManifest(string packageVersion, int maxBytes)
    {
        var path = ManifestPath(packageVersion);
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= maxBytes ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Remember(string fileName, long length, DateTime writeTime, string sha256)
    {
        verified[fileName] = (length, writeTime, sha256);
        Volatile.Write(ref recordsChanged, 1);
    }

    private void Forget(string fileName)
    {
        if (verified.TryRemove(fileName, out _))
        {
            Volatile.Write(ref recordsChanged, 1);
        }
    }

    private static string Checked(string name) =>
        PackageFileName.IsValid(name) ? name : throw new ArgumentException("Invalid file name: " + PackageFileName.Printable(name));

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next check deletes or overwrites it.
        }
    }
}
