namespace Tovra.Engine;

/// <summary>One property a shader declares, with its default value. A texture brings its "_ST" scale-offset companion.</summary>
public sealed class ShaderProperty
{
    internal ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue, string defaultTexture)
    {
        this.name = name;
        id = Shader.PropertyToID(name);
        this.type = type;
        this.defaultValue = defaultValue;
        this.defaultTexture = defaultTexture;
        scaleOffsetId = type == ShaderPropertyType.Texture ? Shader.PropertyToID(name + "_ST") : -1;
    }

    public string name { get; }

    public int id { get; }

    public ShaderPropertyType type { get; }

    /// <summary>Default of a float (x), colour or vector.</summary>
    public Vector4 defaultValue { get; }

    /// <summary>Default texture of a texture property: "white", "black", "gray" or "bump".</summary>
    public string defaultTexture { get; }

    /// <summary>The id of "name_ST" for a texture, -1 otherwise.</summary>
    public int scaleOffsetId { get; }
}
