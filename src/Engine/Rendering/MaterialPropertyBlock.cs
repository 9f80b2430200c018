/*
 * Keeps three tables of overrides, for floats, vectors and textures, keyed by property id. String
 * overloads resolve the name and use the same tables; integers are kept as floats. The Get methods
 * hide whether a value was set, so code that must choose between this block and a material uses
 * the Has or TryGet methods instead.
 */
namespace Tovra.Engine;

/// <summary>
/// Per-renderer values that override a material's without copying it. Reads of a value that was never
/// set give 0 (or null); colours are kept as vectors.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, float> floats = [];
    private readonly Dictionary<int, Vector4> vectors = [];
    private readonly Dictionary<int, Texture?> textures = [];

    /// <summary>
    /// An entry counts whatever its value: setting a float to 0 or a texture to null makes the
    /// block non-empty.
    /// </summary>
    public bool isEmpty => floats.Count == 0 && vectors.Count == 0 && textures.Count == 0;

    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int nameId, float value) => floats[nameId] = value;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int nameId, Vector4 value) => vectors[nameId] = value;

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int nameId, Color value) => SetVector(nameId, value);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int nameId, Texture? value) => textures[nameId] = value;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int nameId) => floats.GetValueOrDefault(nameId);

    /// <summary>
    /// Drops the fraction, so a stored 1.9 reads as 1.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int nameId) => vectors.GetValueOrDefault(nameId);

    public Color GetColor(string name) => GetVector(name);

    public Color GetColor(int nameId) => GetVector(nameId);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int nameId)
    {
        var texture = textures.GetValueOrDefault(nameId);
        // Tests the texture with the engine's own truth check, so one that fails it comes back as
        // a plain null.
        return texture ? texture : null;
    }

    public bool HasFloat(int nameId) => floats.ContainsKey(nameId);

    public bool HasVector(int nameId) => vectors.ContainsKey(nameId);

    /// <summary>
    /// True for a texture set to null too, which tells an override with nothing from no override.
    /// </summary>
    public bool HasTexture(int nameId) => textures.ContainsKey(nameId);

    internal bool TryGetFloat(int nameId, out float value) => floats.TryGetValue(nameId, out value);

    internal bool TryGetVector(int nameId, out Vector4 value) => vectors.TryGetValue(nameId, out value);

    /// <summary>
    /// Gives the stored reference as it is, without the truth check that GetTexture makes.
    /// </summary>
    internal bool TryGetTexture(int nameId, out Texture? value) => textures.TryGetValue(nameId, out value);

    /// <summary>Replaces this block's values with those of <paramref name="source"/>.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        // Copying onto itself must stop here, as Clear would empty the source before it is read.
        if (ReferenceEquals(source, this))
        {
            return;
        }
        Clear();
        foreach (var (k, v) in source.floats)
        {
            floats[k] = v;
        }
        foreach (var (k, v) in source.vectors)
        {
            vectors[k] = v;
        }
        foreach (var (k, v) in source.textures)
        {
            textures[k] = v;
        }
    }
}
