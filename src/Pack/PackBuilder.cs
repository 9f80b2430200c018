using System.IO.Hashing;
using System.Security.Cryptography;
using Tovra.Engine;
using Tovra.Pack.Gltf;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>
/// Turns an asset folder and the game logic assembly into bundles, the signed manifest, the version file and
/// the built-in file list. Everything is written to a scratch folder first and moved into place at the end,
/// so a failed build leaves nothing half-written.
/// </summary>
public static class PackBuilder
{
    /// <summary>Bytes before the bundle in an offset-encrypted file.</summary>
    public const int EncryptionOffset = 32;

    /// <summary>
    /// The bundle that takes the game logic. A top asset folder whose cleaned name is also
    /// "hotupdate" shares this bundle.
    /// </summary>
    public const string LogicBundleName = "hotupdate";
    /// <summary>
    /// The bundle for loose files; a top asset folder named "root" is merged into it.
    /// </summary>
    public const string RootBundleName = "root";
    public const string BuildinListFileName = "BuildinFileManifest.json";

    /// <summary>
    /// Checks what can be checked before any work: the inputs exist and can be read, the names are plain and
    /// the output can take the build. Throws a <see cref="PackException"/> with one clear line otherwise.
    /// </summary>
    public static void CheckInputs(BuildOptions options)
    {
        var assetsDir = Path.GetFullPath(options.AssetsDirectory);
        if (!Directory.Exists(assetsDir))
        {
            throw new PackException("Asset folder not found: " + assetsDir);
        }
        try
        {
            // Asking for the first entry makes the system open the folder, so missing rights show
            // up here. An empty folder passes.
            _ = Directory.EnumerateFileSystemEntries(assetsDir).Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot read the asset folder: " + assetsDir + " (" + e.Message + ")", e);
        }
        if (!File.Exists(options.LogicAssemblyPath))
        {
            throw new PackException("Game logic assembly not found: " + Path.GetFullPath(options.LogicAssemblyPath));
        }
        if (!PackageFileName.IsValid(options.PackageName) || !PackageFileName.IsValid(options.PackageVersion))
        {
            throw new PackException("Invalid package name or version (plain names only): " + options.PackageName + " " + options.PackageVersion);
        }
        // The key is loaded only to prove that it works and is released at once; BuildChecked
        // loads its own copy.
        ReadSigningKey(options.PrivateKeyPath).Dispose();
        var output = Path.GetFullPath(options.OutputDirectory);
        if (File.Exists(output))
        {
            throw new PackException("The output is a file, not a folder: " + output);
        }
        // An existing but empty output folder is accepted without the overwrite option.
        if (Directory.Exists(output) && Directory.EnumerateFileSystemEntries(output).Any() && !options.Overwrite)
        {
            throw new PackException("Output folder is not empty (use --overwrite): " + output);
        }
        // Walks up to the nearest existing folder. For an output a/b/c where a is a file, b does
        // not exist, so the loop goes on to a and refuses it there.
        for (var dir = Path.GetDirectoryName(output); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                throw new PackException("The output folder cannot be made, " + dir + " is a file: " + output);
            }
            if (Directory.Exists(dir))
            {
                break;
            }
        }
    }

    /// <summary>
    /// Runs the build; <paramref name="progress"/> gets (step, done, total), <paramref name="warning"/> one line for
    /// each thing of a model that the engine cannot show (by default the engine's log).
    /// </summary>
    public static BuildResult Build(BuildOptions options, Action<string, int, int>? progress = null, Action<string>? warning = null)
    {
        CheckInputs(options);
        try
        {
            return BuildChecked(options, progress, warning ?? Log.Warning);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("The build failed: " + e.Message, e);
        }
    }

    private static BuildResult BuildChecked(BuildOptions options, Action<string, int, int>? progress, Action<string> warning)
    {
        var assetsDir = Path.GetFullPath(options.AssetsDirectory);
        using var key = ReadSigningKey(options.PrivateKeyPath);
        var output = Path.GetFullPath(options.OutputDirectory);
        // The scratch folder first: an output that cannot be written fails before the assets are read.
        var parent = Path.GetDirectoryName(output)!;
        var scratch = Path.Combine(parent, "." + Path.GetFileName(output) + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(parent);
            Directory.CreateDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The scratch folder is ours, not the user's: the line names the output they gave.
            var reason = e switch
            {
                UnauthorizedAccessException => "permission denied",
                FileNotFoundException or DirectoryNotFoundException => "no folder can be made there",
                _ => e.Message.Replace(scratch, output, StringComparison.Ordinal),
            };
            throw new PackException("Cannot write the output folder " + output + " (" + reason + ")", e);
        }
        try
        {
            var groups = CollectAssets(assetsDir, options.LogicAssemblyPath, progress, warning);
            var manifest = new PackageManifest { PackageName = options.PackageName, PackageVersion = options.PackageVersion, ReleaseNumber = options.ReleaseNumber };
            var list = new BuildinFileList();
            long total = 0;
            var done = 0;
            foreach (var (bundleName, assets) in groups)
            {
                progress?.Invoke("Bundle " + bundleName, done, groups.Count);
                var encrypted = options.EncryptedBundles.Contains("*") || options.EncryptedBundles.Contains(bundleName);
                var entry = WriteBundle(scratch, bundleName, assets, encrypted, options.Compression);
                manifest.Bundles.Add(entry);
                list.BuildinFiles.Add(new BuildinFileEntry { PackageName = options.PackageName, FileName = entry.FileName, FileCrc32 = entry.FileCrc32 });
                total += entry.FileSize;
                done++;
            }
            // Only a manifest that needs it says format 2, so an uncompressed build stays readable by every client.
            manifest.FormatVersion = manifest.Bundles.Any(b => b.IsCompressed) ? PackageManifest.CurrentFormatVersion : PackageManifest.UncompressedFormatVersion;
            progress?.Invoke("Manifest", done, groups.Count);
            var manifestFile = PackageFileName.Manifest(options.PackageName, options.PackageVersion);
            File.WriteAllBytes(Path.Combine(scratch, manifestFile), ManifestCodec.Encode(manifest, key));
            File.WriteAllText(Path.Combine(scratch, PackageFileName.Version(options.PackageName)), options.PackageVersion);
            File.WriteAllBytes(Path.Combine(scratch, BuildinListFileName), list.ToJson());

            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
            Directory.Move(scratch, output);
            progress?.Invoke("Done", groups.Count, groups.Count);
            return new BuildResult(output, manifest, manifestFile, total);
        }
        finally
        {
            if (Directory.Exists(scratch))
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }

    /// <summary>
    /// One bundle of every file under <paramref name="folder"/>, named "Assets/" + <paramref name="location"/> + "/" + its
    /// relative path, as a package build would pack that asset folder (for tools and scenes that need it unpublished):
    /// glTF models imported, what they cannot show logged as warnings.
    /// </summary>
    public static byte[] BundleOf(string folder, string location, Action<string>? warning = null)
    {
        var root = Path.GetFullPath(folder);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(root, file).Replace('\\', '/'))
            .Where(relative => !relative.Split('/').Any(part => part.StartsWith('.')))
            .Order(StringComparer.Ordinal)
            .ToList();
        var (imported, consumed) = ImportModels(root, files, location + "/", static (_, _) => true, warning ?? Log.Warning);
        var assets = files
            .Where(relative => !GltfImporter.IsModel(relative) && !GltfImporter.IsSideFile(relative) && !consumed.Contains(relative))
            .Select(relative => ("Assets/" + location + "/" + relative, ReadAsset(Path.Combine(root, relative))))
            .Concat(imported)
            .OrderBy(a => a.Item1, StringComparer.Ordinal)
            .Select(a => (a.Item1, KindOf(a.Item1), (ReadOnlyMemory<byte>)a.Item2))
            .ToList();
        return AssetBundleFormat.Write(assets);
    }

    /// <summary>
    /// Imports every glTF model among <paramref name="files"/> (paths under <paramref name="root"/>): their assets, and
    /// the files they read that are not assets of their own (a .gltf's buffers), which are left out of the bundles.
    /// </summary>
    private static (List<(string Location, byte[] Bytes)> Assets, HashSet<string> Consumed) ImportModels(
        string root, IEnumerable<string> files, string locationPrefix, Func<string, string, bool> sameBundle, Action<string> warning,
        Action<string, int, int>? progress = null)
    {
        var assets = new List<(string, byte[])>();
        var consumed = new HashSet<string>(StringComparer.Ordinal);
        var models = files.Where(GltfImporter.IsModel).ToList();
        for (var i = 0; i < models.Count; i++)
        {
            var relative = models[i];
            progress?.Invoke("Importing " + relative, i, models.Count);
            var model = GltfImporter.Import(root, relative, locationPrefix, other => sameBundle(relative, other), warning);
            assets.AddRange(model.Assets);
            foreach (var read in model.ReadFiles)
            {
                var readRelative = Path.GetRelativePath(root, read).Replace('\\', '/');
                if (KindOf(readRelative) == AssetKind.Text)
                {
                    consumed.Add(readRelative);
                }
            }
        }
        return (assets, consumed);
    }

    /// <summary>The asset kind a file's extension stands for; anything unknown is raw bytes.</summary>
    public static AssetKind KindOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".mat" => AssetKind.Material,
        ".mesh" => AssetKind.Mesh,
        ".prefab" => AssetKind.Prefab,
        ".scene" => AssetKind.Scene,
        ".anim" => AssetKind.AnimationClip,
        ".wav" => AssetKind.AudioClip,
        _ => AssetKind.Text,
    };

    /// <summary>
    /// Loads the key and proves it can sign before it is handed out. The caller owns the result and
    /// must dispose it.
    /// </summary>
    private static ECDsa ReadSigningKey(string path)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Signing key not found or unreadable: " + Path.GetFullPath(path), e);
        }
        ECDsa key;
        try
        {
            key = ManifestKeys.ImportPrivateKeyPem(pem);
            // A key without its private half cannot sign, so a trial signature over one byte
            // exposes it here and not after the bundles are written.
            key.SignData([0], HashAlgorithmName.SHA256);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new PackException("Signing key is not an ECDSA private key: " + Path.GetFullPath(path), e);
        }
        // The size is in bits. The rejected key is disposed here because the caller never receives
        // it.
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new PackException("Signing key is not a P-256 key: " + Path.GetFullPath(path));
        }
        return key;
    }

    private static SortedDictionary<string, List<(string Location, byte[] Bytes)>> CollectAssets(
        string assetsDir, string logicPath, Action<string, int, int>? progress, Action<string> warning)
    {
        var groups = new SortedDictionary<string, List<(string, byte[])>>(StringComparer.Ordinal);
        var files = Directory.EnumerateFiles(assetsDir, "*", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(assetsDir, file).Replace('\\', '/'))
            .Where(relative => !relative.Split('/').Any(part => part.StartsWith('.')) && !AtlasFolders.Contains(relative))
            .Order(StringComparer.Ordinal)
            .ToList();
        // Models first: the files a .gltf reads (its buffers) are part of it, not assets of their own.
        var (imported, consumed) = ImportModels(assetsDir, files, "", (model, other) => BundleOf(model) == BundleOf(other), warning, progress);
        foreach (var relative in files)
        {
            CheckLink(assetsDir, relative);
        }
        foreach (var relative in files)
        {
            if (GltfImporter.IsModel(relative) || GltfImporter.IsSideFile(relative) || consumed.Contains(relative))
            {
                continue;
            }
            Add(groups, BundleOf(relative), "Assets/" + relative, ReadAsset(Path.Combine(assetsDir, relative)));
        }
        foreach (var (location, bytes) in imported)
        {
            Add(groups, BundleOf(location["Assets/".Length..]), location, bytes);
        }
        foreach (var (relative, bytes) in AtlasFolders.Pack(assetsDir))
        {
            Add(groups, BundleOf(relative), "Assets/" + relative, bytes);
        }
        Add(groups, LogicBundleName, BuildOptions.LogicAssetLocation, ReadAsset(logicPath));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var location in groups.Values.SelectMany(g => g).Select(a => a.Item1))
        {
            if (!seen.Add(location))
            {
                throw new PackException("Asset location listed twice: " + location);
            }
        }
        return groups;
    }

    /// <summary>The bundle of an asset: its top folder's, or "root" for a loose file.</summary>
    private static string BundleOf(string relative)
    {
        // "ui/a/b.png" goes to bundle "ui" and "logo.png" to "root"; deeper folders do not affect
        // the choice.
        var slash = relative.IndexOf('/', StringComparison.Ordinal);
        return slash < 0 ? RootBundleName : BundleNameOf(relative[..slash]);
    }

    private static void Add(SortedDictionary<string, List<(string, byte[])>> groups, string bundle, string location, byte[] bytes)
    {
        if (!groups.TryGetValue(bundle, out var list))
        {
            groups[bundle] = list = [];
        }
        list.Add((location, bytes));
    }

    /// <summary>
    /// A link among the assets is followed only when it ends inside the asset folder: one to a file elsewhere would pack,
    /// unseen, whatever it points to (a key, a document of someone else's) into a package every player downloads.
    /// </summary>
    private static void CheckLink(string assetsDir, string relative)
    {
        var path = Path.Combine(assetsDir, relative);
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDir)) + Path.DirectorySeparatorChar;
        var real = RealPath(path);
        if (!real.StartsWith(RealPath(root.TrimEnd(Path.DirectorySeparatorChar)) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new PackException($"The asset {relative} is a link to {real}, outside the asset folder {assetsDir}: copy the file in, or link only within the folder.");
        }
    }

    /// <summary>The path with every link on the way resolved.</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        var resolvedParent = parent is null || parent == full ? parent : RealPath(parent);
        var here = resolvedParent is null ? full : Path.Combine(resolvedParent, Path.GetFileName(full));
        var target = new FileInfo(here).LinkTarget is null && new DirectoryInfo(here).LinkTarget is null ? null : File.ResolveLinkTarget(here, returnFinalTarget: true)?.FullName;
        return target is null ? here : RealPath(target);
    }

    private static byte[] ReadAsset(string path)
    {
        try
        {
            // A regular file only: a pipe among the assets would hold the build for good.
            var bytes = Tovra.Engine.Hosting.RegularFile.ReadAllBytes(path, Array.MaxLength);
            if (KindOf(path) == AssetKind.AudioClip)
            {
                // A sound the game cannot play is refused here, not found out on a player's device.
                _ = WavFormat.Read(bytes);
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot read asset: " + path + " (" + e.Message + ")", e);
        }
        catch (InvalidDataException e)
        {
            throw new PackException("Cannot pack the sound " + path + ": " + e.Message, e);
        }
    }

    /// <summary>
    /// Makes a folder name fit for a file name: lower case, with everything but ASCII letters,
    /// digits and '-' turned into '_'. "My Art" becomes "my_art", so folders that differ only in
    /// such characters share a bundle.
    /// </summary>
    private static string BundleNameOf(string folder)
    {
        var chars = folder.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_').ToArray();
        return new string(chars);
    }

    private static ManifestBundle WriteBundle(string directory, string bundleName, List<(string Location, byte[] Bytes)> assets, bool encrypted, BundleCompressionChoice compression)
    {
        var bundle = AssetBundleFormat.Write(assets.Select(a => (a.Location, KindOf(a.Location), (ReadOnlyMemory<byte>)a.Bytes)));
        var contentCrc = Crc32.HashToUInt32(bundle);
        byte[] stored;
        // The decryption service opens an encrypted file itself, so only plain bundles are compressed; a bundle of
        // already compressed pictures that would not shrink is stored as it is.
        var compressed = compression == BundleCompressionChoice.Brotli && !encrypted ? BundleCompression.CompressBrotli(bundle) : null;
        if (compressed is not null)
        {
            stored = compressed;
        }
        else if (encrypted)
        {
            stored = new byte[EncryptionOffset + bundle.Length];
            RandomNumberGenerator.Fill(stored.AsSpan(0, EncryptionOffset));
            bundle.CopyTo(stored.AsSpan(EncryptionOffset));
        }
        else
        {
            stored = bundle;
        }
        var (size, crc, sha) = FileVerifier.Describe(stored);
        var fileName = bundleName + "_" + sha[..16] + ".bundle";
        File.WriteAllBytes(Path.Combine(directory, fileName), stored);
        return new ManifestBundle
        {
            BundleName = bundleName,
            FileName = fileName,
            FileSize = size,
            FileCrc32 = crc,
            FileSha256 = sha,
            ContentCrc = contentCrc,
            Encrypted = encrypted,
            Compression = compressed is null ? null : BundleCompression.Brotli,
            ContentSize = compressed is null ? 0 : bundle.Length,
            Assets = [.. assets.Select(a => a.Location)],
        };
    }
}
