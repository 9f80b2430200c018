using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Packages.Downloading;
using Tovra.Packages.Operations;
using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>
/// The resource package manager: named packages, one default, and the per-frame driver of every package
/// operation (on the main thread, timed by the engine clock).
/// </summary>
public static class ResourcePackageManager
{
    /// <summary>Folder of built-in package files inside the application's streaming assets.</summary>
    public const string BuiltinFolderName = "Packages";

    private static readonly Dictionary<string, ResourcePackage> Packages = new(StringComparer.Ordinal);
    private static readonly List<PackageOperation> Running = [];
    private static readonly List<PackageOperation> Added = [];
    private static readonly Updater FrameDriver = new();
    private static EngineLoop? registeredLoop;
    private static HttpClient? httpClient;
    private static string? cacheRoot;
    private static string? builtinRoot;
    private static string? sessionCacheRoot;

    static ResourcePackageManager()
    {
        EngineState.OnReset(ResetState);
    }

    public static bool Initialized { get; private set; }

    internal static IPackageLogger Logger { get; private set; } = new EngineLogLogger();

    /// <summary>The default package, or null until one is set.</summary>
    public static ResourcePackage? DefaultPackage { get; private set; }

    /// <summary>When false, web play keeps its cache in a folder of its own that lasts one run.</summary>
    public static bool WebCacheEnabled { get; set; } = true;

    /// <summary>Root of the local caches (one folder per package); by default "Packages" in the persistent data path.</summary>
    public static string CacheRootDirectory
    {
        get => cacheRoot ?? Path.Combine(Application.persistentDataPath, "Packages");
        set => cacheRoot = value;
    }

    /// <summary>Root of the built-in package files (one folder per package); by default <see cref="BuiltinFolderName"/> in the streaming assets.</summary>
    public static string BuiltinRootDirectory
    {
        get => builtinRoot ?? Path.Combine(Application.streamingAssetsPath, BuiltinFolderName);
        set => builtinRoot = value;
    }

    /// <summary>The HTTP client of all downloads (one connection pool); first made from whichever download thread asks.</summary>
    public static HttpClient HttpClient
    {
        get
        {
            var client = Volatile.Read(ref httpClient);
            if (client is not null)
            {
                return client;
            }
            var made = HttpFetcher.CreateDefaultClient();
            var winner = Interlocked.CompareExchange(ref httpClient, made, null);
            if (winner is null)
            {
                return made;
            }
            made.Dispose();
            return winner;
        }
        set => Volatile.Write(ref httpClient, value);
    }

    /// <summary>Starts the manager; a second call leaves it as it is.</summary>
    public static void Initialize(IPackageLogger? logger = null)
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        Logger = logger ?? new EngineLogLogger();
    }

    /// <summary>Creates the package <paramref name="packageName"/>; it must not exist yet.</summary>
    public static ResourcePackage CreatePackage(string packageName)
    {
        RequireInitialized();
        if (Packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException("Package already exists: " + packageName);
        }
        var package = new ResourcePackage(packageName);
        Packages.Add(packageName, package);
        return package;
    }

    public static ResourcePackage? TryGetPackage(string packageName) => Packages.GetValueOrDefault(packageName);

    public static ResourcePackage GetPackage(string packageName) =>
        TryGetPackage(packageName) ?? throw new InvalidOperationException("No package named " + packageName);

    public static bool ContainsPackage(string packageName) => Packages.ContainsKey(packageName);

    public static void SetDefaultPackage(ResourcePackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        DefaultPackage = package;
    }

    /// <summary>A cache folder that lasts until the manager is reset or the process ends (web play without its cache).</summary>
    internal static string CreateSessionCacheRoot()
    {
        if (sessionCacheRoot is null)
        {
            sessionCacheRoot = Path.Combine(Path.GetTempPath(), "tovra-web-cache-" + Guid.NewGuid().ToString("N"));
            var root = sessionCacheRoot;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(root);
        }
        return sessionCacheRoot;
    }

    internal static void Track(PackageOperation operation)
    {
        EnsureRegistered();
        Added.Add(operation);
    }

    internal static void Untrack(PackageOperation operation)
    {
        Added.Remove(operation);
        var index = Running.IndexOf(operation);
        if (index >= 0)
        {
            Running[index] = null!;
        }
    }

    private static void EnsureRegistered()
    {
        var loop = EngineLoop.Current;
        if (!ReferenceEquals(loop, registeredLoop))
        {
            loop.AddUpdater(FrameDriver);
            registeredLoop = loop;
        }
    }

    private static void RequireInitialized()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("ResourcePackageManager.Initialize has not been called.");
        }
    }

    private static void FrameUpdate()
    {
        if (Added.Count > 0)
        {
            // Lower priority values run first; ties keep the order they were started in.
            foreach (var operation in Added)
            {
                var at = Running.Count;
                while (at > 0 && Running[at - 1] is { } previous && previous.priority > operation.priority)
                {
                    at--;
                }
                Running.Insert(at, operation);
            }
            Added.Clear();
        }
        var now = Time.realtimeSinceStartupAsDouble;
        for (var i = 0; i < Running.Count; i++)
        {
            var operation = Running[i];
            if (operation is null)
            {
                continue;
            }
            if (!operation.isDone)
            {
                try
                {
                    operation.Update(now);
                }
                catch (Exception e)
                {
                    Logger.Error("Package operation failed: " + e.Message);
                    operation.Abort();
                }
            }
            if (operation.isDone)
            {
                Running[i] = null!;
                operation.Poll();
            }
        }
        Running.RemoveAll(static o => o is null);
    }

    private static void ResetState()
    {
        foreach (var operation in Running.Concat(Added))
        {
            if (operation is not null && !operation.isDone)
            {
                operation.Abort();
            }
        }
        Running.Clear();
        Added.Clear();
        foreach (var package in Packages.Values)
        {
            // A records save still running on the pool ends first, and none starts after: the folders may go now.
            package.Cache?.Close();
        }
        Packages.Clear();
        DefaultPackage = null;
        Initialized = false;
        WebCacheEnabled = true;
        Logger = new EngineLogLogger();
        registeredLoop = null;
        cacheRoot = null;
        builtinRoot = null;
        if (sessionCacheRoot is not null)
        {
            DeleteQuietly(sessionCacheRoot);
            sessionCacheRoot = null;
        }
    }

    private static void DeleteQuietly(string directory)
    {
        try
        {
            if (Directory.Exists(directory))
            {
                Directory.Delete(directory, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still open by a finishing download; the system's temp clean-up takes it.
        }
    }

    private sealed class Updater : IFrameUpdater
    {
        public void FrameUpdate() => ResourcePackageManager.FrameUpdate();
    }
}
