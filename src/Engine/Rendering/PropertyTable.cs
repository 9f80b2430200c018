namespace Tovra.Engine;

/// <summary>The float, vector (and colour) and texture values held by a material or a property block, by property id.</summary>
internal sealed class PropertyTable
{
    public readonly Dictionary<int, float> Floats = [];
    public readonly Dictionary<int, Vector4> Vectors = [];
    public readonly Dictionary<int, Texture?> Textures = [];

    public bool IsEmpty => Floats.Count == 0 && Vectors.Count == 0 && Textures.Count == 0;

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Textures.Clear();
    }

    /// <summary>Replaces every value with those of <paramref name="source"/>.</summary>
    public void CopyFrom(PropertyTable source)
    {
        if (ReferenceEquals(source, this))
        {
            return;
        }
        Clear();
        foreach (var (k, v) in source.Floats)
        {
            Floats[k] = v;
        }
        foreach (var (k, v) in source.Vectors)
        {
            Vectors[k] = v;
        }
        foreach (var (k, v) in source.Textures)
        {
            Textures[k] = v;
        }
    }

    /// <summary>The texture under <paramref name="id"/> when it is still alive.</summary>
    public Texture? LiveTexture(int id)
    {
        var texture = Textures.GetValueOrDefault(id);
        return texture ? texture : null;
    }
}
