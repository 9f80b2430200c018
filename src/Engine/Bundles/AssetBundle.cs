using System.Collections.Concurrent;

namespace Tovra.Engine;

/// <summary>
/// An opened bundle of assets. Opening checks the content CRC over the bundle's own bytes (after any
/// leading offset) and the table of contents; a missing, short or damaged bundle gives null and a log
/// line, never an exception. Assets are decoded on first load by the decoder registered for their kind.
/// Materials name their textures, and prefab documents their <c>$asset</c> references, by asset name in the
/// same bundle (or, failing that, by resource path); a prefab loaded as a <see cref="SceneObject"/> is an inert
/// template to instantiate, loaded as a <see cref="TextAsset"/> its text.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly ConcurrentDictionary<AssetKind, Func<ReadOnlyMemory<byte>, string, EngineObject>> Decoders = CreateDefaultDecoders();

    private BundleContents? contents;
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.Ordinal);

    internal AssetBundle(BundleContents contents, string name)
    {
        this.contents = contents;
        this.name = name;
    }

    /// <summary>Sets how assets of <paramref name="kind"/> become engine objects (the rendering layer fills in textures, materials, meshes).</summary>
    public static void RegisterDecoder(AssetKind kind, Func<ReadOnlyMemory<byte>, string, EngineObject> decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        Decoders[kind] = decoder;
    }

    /// <summary>Opens the bundle that starts <paramref name="offset"/> bytes into the file; a <paramref name="crc"/> of 0 skips the check.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0) =>
        Create(BundleReader.FromFile(path, crc, offset, out var error), path, error);

    /// <summary>Opens a bundle read from <paramref name="stream"/> through a buffer of <paramref name="managedReadBufferSize"/> bytes.</summary>
    public static AssetBundle? LoadFromStream(Stream stream, uint crc = 0, uint managedReadBufferSize = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Create(BundleReader.FromStream(stream, crc, managedReadBufferSize, out var error), StreamName(stream), error);
    }

    /// <summary>Opens the bundle on a worker thread; poll the request or yield it from a coroutine.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0) =>
        new(Task.Run(() => (BundleReader.FromFile(path, crc, offset, out var error), error)), path);

    public static AssetBundleCreateRequest LoadFromStreamAsync(Stream stream, uint crc = 0, uint managedReadBufferSize = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return new(Task.Run(() => (BundleReader.FromStream(stream, crc, managedReadBufferSize, out var error), error)), StreamName(stream));
    }

    public string[] GetAllAssetNames() => contents is null ? [] : [.. contents.Names];

    public bool Contains(string assetName) => contents?.TryGet(assetName, out _, out _) == true;

    public T? LoadAsset<T>(string assetName)
        where T : EngineObject => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>The asset named <paramref name="assetName"/>, or null (logged) when it is absent, of another type or cannot be decoded.</summary>
    public EngineObject? LoadAsset(string assetName, Type type)
    {
        if (contents is null)
        {
            Log.Error("AssetBundle " + name + " is unloaded; cannot load " + assetName);
            return null;
        }
        var asTemplate = type == typeof(SceneObject);
        var key = asTemplate ? assetName + TemplateSuffix : assetName;
        if (loaded.TryGetValue(key, out var existing) && existing)
        {
            return type.IsInstanceOfType(existing) ? existing : null;
        }
        if (!contents.TryGet(assetName, out var kind, out var payload))
        {
            Log.Error("AssetBundle " + name + " has no asset " + assetName);
            return null;
        }
        if (OwnDecoder(kind, asTemplate) is { } own)
        {
            return Keep(key, own(payload, assetName), type, assetName);
        }
        if (!Decoders.TryGetValue(kind, out var decoder))
        {
            Log.Error("AssetBundle " + name + ": no decoder for " + kind + " asset " + assetName);
            return null;
        }
        EngineObject asset;
        try
        {
            asset = decoder(payload, assetName);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or ArgumentException or IOException)
        {
            Log.Error("AssetBundle " + name + ": cannot decode " + assetName + ": " + e.Message);
            return null;
        }
        loaded[key] = asset;
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Loads the asset; the request is complete when it returns (decoding runs on the main thread).</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string assetName)
        where T : EngineObject => new(LoadAsset<T>(assetName));

    /// <summary>Drops the bundle's bytes; with <paramref name="unloadAllLoadedObjects"/> also destroys the assets loaded from it.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in loaded.Values)
            {
                DestroyImmediate(asset);
            }
        }
        loaded.Clear();
        contents = null;
    }

    protected override void OnObjectDestroyed() => Unload(false);

    internal static AssetBundle? Create(BundleContents? contents, string source, string? error)
    {
        if (contents is null)
        {
            Log.Error("AssetBundle load failed: " + source + ": " + (error ?? "unknown error"));
            return null;
        }
        return new AssetBundle(contents, Path.GetFileName(source));
    }

    private const string TemplateSuffix = "#template";

    /// <summary>The decoders that need this bundle to resolve references; null where the registry decides.</summary>
    private Func<ReadOnlyMemory<byte>, string, EngineObject?>? OwnDecoder(AssetKind kind, bool asTemplate)
    {
        if (kind == AssetKind.Prefab && asTemplate)
        {
            return (payload, assetName) =>
            {
                try
                {
                    return PrefabLoader.FromJson(System.Text.Encoding.UTF8.GetString(payload.Span), name + "/" + assetName, Resolve);
                }
                catch (SceneDocumentException e)
                {
                    Log.Error("AssetBundle " + name + ": cannot decode " + assetName + ": " + e.Message);
                    return null;
                }
            };
        }
        if (kind == AssetKind.Material && !Decoders.ContainsKey(kind))
        {
            return (payload, assetName) => RenderAssetLoaders.LoadMaterial(
                System.Text.Encoding.UTF8.GetString(payload.Span),
                Path.GetFileNameWithoutExtension(assetName),
                path => Resolve(path, typeof(Texture2D)) as Texture2D);
        }
        return null;
    }

    private EngineObject? Keep(string key, EngineObject? asset, Type type, string assetName)
    {
        if (asset is null)
        {
            Log.Error("AssetBundle " + name + ": cannot decode " + assetName);
            return null;
        }
        loaded[key] = asset;
        return type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>A reference from inside the bundle: an asset of this bundle, else a resource.</summary>
    private EngineObject? Resolve(string path, Type type) =>
        Contains(path) ? LoadAsset(path, type) : Resources.Load(path, type);

    private static string StreamName(Stream stream) => stream is FileStream file ? file.Name : stream.GetType().Name;

    private static Texture2D DecodeTexture(ReadOnlyMemory<byte> payload, string assetName)
    {
        var data = payload.ToArray();
        // The header is read first: a small file may claim a picture of gigabytes.
        if (Texture2D.ImageProblem(data, Texture2D.maxImageSide) is { } problem)
        {
            throw new InvalidDataException(problem);
        }
        var texture = new Texture2D(1, 1) { name = Path.GetFileNameWithoutExtension(assetName) };
        return texture.LoadImage(data) ? texture : throw new InvalidDataException("not a PNG or JPEG image");
    }

    private static ConcurrentDictionary<AssetKind, Func<ReadOnlyMemory<byte>, string, EngineObject>> CreateDefaultDecoders()
    {
        var decoders = new ConcurrentDictionary<AssetKind, Func<ReadOnlyMemory<byte>, string, EngineObject>>();
        // Raw bytes and documents come back as text assets until a richer loader is registered.
        static EngineObject AsText(ReadOnlyMemory<byte> payload, string assetName) => new TextAsset(payload.ToArray(), Path.GetFileNameWithoutExtension(assetName));
        decoders[AssetKind.Text] = AsText;
        decoders[AssetKind.Prefab] = AsText;
        decoders[AssetKind.Scene] = AsText;
        decoders[AssetKind.Texture] = DecodeTexture;
        decoders[AssetKind.Mesh] = static (payload, assetName) => MeshFormat.Read(payload.Span, Path.GetFileNameWithoutExtension(assetName));
        decoders[AssetKind.AnimationClip] = AnimationClipDocument.Read;
        decoders[AssetKind.AudioClip] = static (payload, assetName) => AudioClip.FromWav(payload.Span, Path.GetFileNameWithoutExtension(assetName));
        return decoders;
    }
}
