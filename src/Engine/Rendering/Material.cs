namespace Tovra.Engine;

/// <summary>Colour properties of a material by name; "_Color" is the main colour.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    public Material(string materialName = "Material")
    {
        name = materialName;
    }

    /// <summary>A copy with the same properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        foreach (var (key, value) in source.colors)
        {
            colors[key] = value;
        }
    }

    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public bool HasProperty(string propertyName) => colors.ContainsKey(propertyName);

    public Color GetColor(string propertyName) => colors.TryGetValue(propertyName, out var value) ? value : Color.white;

    public void SetColor(string propertyName, Color value) => colors[propertyName] = value;
}
