namespace Tovra.Engine;

/// <summary>
/// Per-renderer values that override a material's without copying it. Reads of a value that was never
/// set give 0 (or null); colours are kept as values.Vectors.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly PropertyTable values = new();

    public bool isEmpty => values.IsEmpty;

    public void Clear() => values.Clear();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int nameId, float value) => values.Floats[nameId] = value;

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int nameId, Vector4 value) => values.Vectors[nameId] = value;

    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int nameId, Color value) => SetVector(nameId, value);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int nameId, Texture? value) => values.Textures[nameId] = value;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int nameId) => values.Floats.GetValueOrDefault(nameId);

    public int GetInt(string name) => (int)GetFloat(name);

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int nameId) => values.Vectors.GetValueOrDefault(nameId);

    public Color GetColor(string name) => GetVector(name);

    public Color GetColor(int nameId) => GetVector(nameId);

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int nameId) => values.LiveTexture(nameId);

    public bool HasFloat(int nameId) => values.Floats.ContainsKey(nameId);

    public bool HasVector(int nameId) => values.Vectors.ContainsKey(nameId);

    public bool HasTexture(int nameId) => values.Textures.ContainsKey(nameId);

    internal bool TryGetFloat(int nameId, out float value) => values.Floats.TryGetValue(nameId, out value);

    internal bool TryGetVector(int nameId, out Vector4 value) => values.Vectors.TryGetValue(nameId, out value);

    internal bool TryGetTexture(int nameId, out Texture? value) => values.Textures.TryGetValue(nameId, out value);

    /// <summary>Replaces this block's values with those of <paramref name="source"/>.</summary>
    internal void CopyFrom(MaterialPropertyBlock source) => values.CopyFrom(source.values);
}
