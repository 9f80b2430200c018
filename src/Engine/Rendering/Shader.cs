namespace Tovra.Engine;

/// <summary>
/// A named shader: the properties it declares (with defaults), its keywords and its default render queue.
/// Shaders live in a registry by name; the backend draws each one with the program of the same name.
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ShaderProperty> byId = [];
    private readonly ShaderProperty[] declared;

    static Shader()
    {
        BuiltinShaders.RegisterAll();
    }

    private Shader(string name, int renderQueue, string[] keywords, ShaderProperty[] properties)
    {
        base.name = name;
        this.renderQueue = renderQueue;
        this.keywords = keywords;
        declared = properties;
        foreach (var property in properties)
        {
            byId[property.id] = property;
            if (property.scaleOffsetId >= 0)
            {
                byId.TryAdd(property.scaleOffsetId, property);
            }
        }
    }

    /// <summary>The queue materials of this shader draw in unless they set their own.</summary>
    public int renderQueue { get; }

    /// <summary>The keywords the shader honours.</summary>
    public IReadOnlyList<string> keywords { get; }

    public IReadOnlyList<ShaderProperty> properties => declared;

    public int GetPropertyCount() => declared.Length;

    /// <summary>The stable id of a property name, the same for the whole process.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                Names.Add(name);
                id = Names.Count;
                Ids.Add(name, id);
            }
            return id;
        }
    }

    /// <summary>The name behind an id from <see cref="PropertyToID"/>.</summary>
    public static string NameOfID(int id)
    {
        lock (Gate)
        {
            return id >= 1 && id <= Names.Count ? Names[id - 1] : throw new ArgumentOutOfRangeException(nameof(id), "No property has this id.");
        }
    }

    /// <summary>The shader of this name, or null when none is registered.</summary>
    public static Shader? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            return Registry.TryGetValue(name, out var shader) ? shader : null;
        }
    }

    /// <summary>Declares (or replaces) a shader; materials made later see its properties.</summary>
    public static Shader Register(string name, int renderQueue, IEnumerable<string> keywords, IEnumerable<ShaderPropertyDeclaration> properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var made = new List<ShaderProperty>();
        foreach (var p in properties)
        {
            made.Add(new ShaderProperty(p.Name, p.Type, p.DefaultValue, p.DefaultTexture ?? "white"));
        }
        var shader = new Shader(name, renderQueue, [.. keywords], [.. made]);
        lock (Gate)
        {
            Registry[name] = shader;
        }
        return shader;
    }

    /// <summary>True when the shader declares the property (a texture's "_ST" companion included).</summary>
    public bool HasProperty(int nameId) => byId.ContainsKey(nameId);

    public bool HasProperty(string propertyName) => HasProperty(PropertyToID(propertyName));

    /// <summary>The declaration that owns <paramref name="nameId"/>, or null.</summary>
    public ShaderProperty? FindProperty(int nameId) => byId.GetValueOrDefault(nameId);

    public bool HasKeyword(string keyword)
    {
        foreach (var k in keywords)
        {
            if (k == keyword)
            {
                return true;
            }
        }
        return false;
    }
}
