using System.Diagnostics;
using System.Globalization;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.ColdRuns;

/// <summary>
/// Runs one client step once, in this new process, as a player's device meets it after a start: its code not yet
/// compiled, nothing of it cached in the process. The steps' inputs are read first; then the process says "ready",
/// waits for a line on standard input, runs the step and answers "done &lt;result&gt; &lt;elapsed ticks&gt;", so the
/// caller can time the step alone (the runtime's own start is the same for every step and not what is measured).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Tovra.ColdRuns <local-check|stat-loop|manifest|manifest-signature|make-local-check|make-manifest> <fixture folder> [count]");
            return 2;
        }
        var fixture = args[1];
        if (args[0] == "make-local-check")
        {
            MakeLocalCheckFixture(fixture, int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args[0] == "make-manifest")
        {
            MakeManifestFixture(fixture, int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        Func<long> step = args[0] switch
        {
            "local-check" => LocalCheck(fixture),
            "stat-loop" => StatLoop(fixture),
            "manifest" => Manifest(fixture, parse: true),
            "manifest-signature" => Manifest(fixture, parse: false),
            _ => null!,
        };
        if (step is null)
        {
            Console.Error.WriteLine("unknown step: " + args[0]);
            return 2;
        }
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        if (Console.In.ReadLine() is null)
        {
            return 1;
        }
        var clock = Stopwatch.StartNew();
        var result = step();
        var elapsed = clock.ElapsedTicks;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {result} {elapsed * TimeSpan.TicksPerSecond / Stopwatch.Frequency}"));
        Console.Out.Flush();
        return 0;
    }

    /// <summary>
    /// <paramref name="count"/> small cached files and the records of the first process's check (which hashed each
    /// once), with the list of the manifest's entries beside them.
    /// </summary>
    private static void MakeLocalCheckFixture(string fixture, int count)
    {
        var cache = new PackageCache(Path.Combine(fixture, "cache"), "DefaultPackage");
        Directory.CreateDirectory(cache.FilesDirectory);
        var random = new Random(5);
        var data = new byte[512];
        var list = new System.Text.StringBuilder();
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(data);
            var (size, crc, sha) = FileVerifier.Describe(data);
            var bundle = new ManifestBundle { BundleName = "b" + i, FileName = "b" + i + "_" + sha[..16] + ".bundle", FileSize = size, FileCrc32 = crc, FileSha256 = sha };
            File.WriteAllBytes(cache.FilePath(bundle.FileName), data);
            if (!cache.IsFilePresent(bundle))
            {
                throw new InvalidOperationException("Fixture file not present: " + bundle.FileName);
            }
            list.Append(CultureInfo.InvariantCulture, $"{bundle.FileName}\t{size}\t{crc}\t{sha}\n");
        }
        cache.SaveRecords();
        File.WriteAllText(Path.Combine(fixture, "bundles.tsv"), list.ToString());
    }

    /// <summary>A signed manifest of <paramref name="count"/> files (about 290 bytes each) and its public key.</summary>
    private static void MakeManifestFixture(string fixture, int count)
    {
        Directory.CreateDirectory(fixture);
        using var key = ManifestKeys.Create();
        var manifest = new PackageManifest { PackageName = "DefaultPackage", PackageVersion = "v1", ReleaseNumber = 1 };
        var random = new Random(7);
        var sha = new byte[32];
        for (var i = 0; i < count; i++)
        {
            random.NextBytes(sha);
            var hex = Convert.ToHexStringLower(sha);
            manifest.Bundles.Add(new ManifestBundle
            {
                BundleName = "bundle" + i,
                FileName = "bundle" + i + "_" + hex[..16] + ".bundle",
                FileSize = random.Next(1000, 1_000_000),
                FileCrc32 = hex[..8],
                FileSha256 = hex,
                ContentCrc = (uint)random.Next(),
                Encrypted = i % 3 == 0,
                Assets = ["Assets/Art/Folder" + (i % 50) + "/asset" + i + ".prefab"],
            });
        }
        File.WriteAllBytes(Path.Combine(fixture, "DefaultPackage_v1.manifest"), ManifestCodec.Encode(manifest, key));
        File.WriteAllText(Path.Combine(fixture, "manifest.pub"), ManifestKeys.ExportPublicKey(key));
    }

    /// <summary>The manifest's files as the fixture lists them: name, size, CRC-32 and SHA-256 per line.</summary>
    private static List<ManifestBundle> ReadBundles(string fixture)
    {
        var bundles = new List<ManifestBundle>();
        foreach (var line in File.ReadLines(Path.Combine(fixture, "bundles.tsv")))
        {
            var parts = line.Split('\t');
            bundles.Add(new ManifestBundle
            {
                BundleName = parts[0],
                FileName = parts[0],
                FileSize = long.Parse(parts[1], CultureInfo.InvariantCulture),
                FileCrc32 = parts[2],
                FileSha256 = parts[3],
            });
        }
        return bundles;
    }

    /// <summary>
    /// What a new process does before it downloads: the package's initialisation loads the records of earlier checks,
    /// then the local check (LocalFilesCheckOperation) checks every file of the manifest and saves the records.
    /// </summary>
    private static Func<long> LocalCheck(string fixture)
    {
        var bundles = ReadBundles(fixture);
        var root = Path.Combine(fixture, "cache");
        return () =>
        {
            var cache = new PackageCache(root, "DefaultPackage");
            cache.LoadRecords();
            var present = cache.PresentFiles(bundles);
            cache.SaveRecords();
            return present.Count(static found => found);
        };
    }

    /// <summary>The least any check can do: one stat per file of the manifest, comparing the size.</summary>
    private static Func<long> StatLoop(string fixture)
    {
        var bundles = ReadBundles(fixture);
        var files = Path.Combine(fixture, "cache", "DefaultPackage", "files");
        return () =>
        {
            var present = 0;
            foreach (var bundle in bundles)
            {
                var info = new FileInfo(Path.Join(files, bundle.FileName));
                present += info.Exists && info.Length == bundle.FileSize ? 1 : 0;
            }
            return present;
        };
    }

    /// <summary>The first verify and parse of a signed manifest file (or its signature check alone), from its bytes on disk.</summary>
    private static Func<long> Manifest(string fixture, bool parse)
    {
        var path = Path.Combine(fixture, "DefaultPackage_v1.manifest");
        var publicKey = File.ReadAllText(Path.Combine(fixture, "manifest.pub"));
        return () =>
        {
            using var key = ManifestKeys.ImportPublicKey(publicKey);
            var file = File.ReadAllBytes(path);
            return parse
                ? ManifestCodec.Decode(file, key, "DefaultPackage", "v1").Bundles.Count
                : ManifestCodec.VerifiedPayload(file, key).Length;
        };
    }
}
