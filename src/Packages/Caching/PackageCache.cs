using System.Runtime.CompilerServices;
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
    private const int MaxCheckThreads = 4;
    private const int CheckPieceSize = 2048;
    private readonly CheckRecords records = new();
    private readonly Lock recordsWrite = new();
    private bool closed;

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
    /// trusted for the same SHA-256 without being hashed again. A damaged line is ignored (its file is hashed again), and
    /// so is a damaged record file.
    /// </summary>
    /// <remarks>
    /// Parsed from the bytes in one pass: a new process reads some 100,000 lines here before its first download, with
    /// none of this code compiled yet. The names are not checked: a record is only ever looked up by the name of a
    /// manifest entry, which is.
    /// </remarks>
    public void LoadRecords()
    {
        try
        {
            // Read in pieces rather than as one array: a large array is collected with the oldest objects, and a new
            // process that made one would pay for a full collection in the middle of its check.
            using var file = new FileStream(RecordsPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            records.Load(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            // No records (or none readable): files are hashed again.
        }
    }

    /// <summary>Writes the checks of this process beside the cache when they changed; safe from any thread.</summary>
    public void SaveRecords()
    {
        if (!records.TakeChanged())
        {
            return;
        }
        lock (recordsWrite)
        {
            if (closed)
            {
                return;
            }
            try
            {
                AtomicFile.WriteAllText(RecordsPath, records.Serialize());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a speed-up: without it the next process hashes the files again.
                records.MarkChanged();
            }
        }
    }

    /// <summary>
    /// Ends the records' saving: waits for a save that is running (on the pool, after a download) and refuses later
    /// ones, so that the cache's folders can be removed without a save making them again.
    /// </summary>
    public void Close()
    {
        lock (recordsWrite)
        {
            closed = true;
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
        return IsTrusted(bundle, info.Length, info.LastWriteTimeUtc.Ticks) || Verify(bundle, path, info.Length, info.LastWriteTimeUtc.Ticks);
    }

    /// <summary>
    /// Which of <paramref name="bundles"/> have their cached copies present, as <see cref="IsFilePresent"/> tells each
    /// (the answer at the same index), for a whole manifest at once: one stat per file with a record of an earlier check,
    /// on a few threads, since nearly all of the time is the file system's look-ups, which run side by side.
    /// </summary>
    public bool[] PresentFiles(IReadOnlyList<ManifestBundle> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        var present = new bool[bundles.Count];
        var threads = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxCheckThreads);
        if (threads == 1 || bundles.Count < 2 * CheckPieceSize)
        {
            CheckRange(bundles, present, 0, present.Length);
            return present;
        }
        var pieces = (present.Length + CheckPieceSize - 1) / CheckPieceSize;
        Parallel.For(0, pieces, new ParallelOptions { MaxDegreeOfParallelism = threads },
            piece => CheckRange(bundles, present, piece * CheckPieceSize, Math.Min(present.Length, (piece + 1) * CheckPieceSize)));
        return present;
    }

    /// <remarks>Compiled fully at once: a new process runs this loop over some 100,000 files once, before the tiered compiler would get to it.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CheckRange(IReadOnlyList<ManifestBundle> bundles, bool[] present, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var bundle = bundles[i];
            var path = Path.Join(FilesDirectory, Checked(bundle.FileName));
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                records.Forget(bundle.FileName);
                continue;
            }
            var length = info.Length;
            var ticks = info.LastWriteTimeUtc.Ticks;
            present[i] = IsTrusted(bundle, length, ticks) || Verify(bundle, path, length, ticks);
        }
    }

    /// <summary>True when an earlier check of this file, unchanged since, matched the same hash.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsTrusted(ManifestBundle bundle, long length, long writeTicks) =>
        length == bundle.FileSize && records.Matches(bundle.FileName, length, writeTicks, bundle.FileSha256);

    /// <summary>Hashes the file; keeps the record when it matches, evicts it otherwise.</summary>
    private bool Verify(ManifestBundle bundle, string path, long length, long writeTicks)
    {
        if (FileVerifier.Verify(path, bundle) == FileCheck.Valid)
        {
            Remember(bundle.FileName, length, writeTicks, bundle.FileSha256);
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
        Remember(bundle.FileName, info.Length, info.LastWriteTimeUtc.Ticks, bundle.FileSha256);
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

    private void Remember(string fileName, long length, long writeTicks, string sha256) => records.Remember(fileName, length, writeTicks, sha256);

    private void Forget(string fileName) => records.Forget(fileName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
