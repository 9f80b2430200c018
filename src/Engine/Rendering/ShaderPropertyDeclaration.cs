/*
 * Carries a property's name, type and default to Shader.Register, which builds the ShaderProperty
 * from it. The factories pack each default into one Vector4; a float goes into x, so 0.5 becomes
 * (0.5, 0, 0, 0).
 */
namespace Tovra.Engine;

/// <summary>A property as a shader declares it; <see cref="Shader.Register"/> turns it into a <see cref="ShaderProperty"/>.</summary>
public readonly record struct ShaderPropertyDeclaration(string Name, ShaderPropertyType Type, Vector4 DefaultValue, string? DefaultTexture = null)
{
    public static ShaderPropertyDeclaration Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderPropertyDeclaration Color(string name, Color value) => new(name, ShaderPropertyType.Color, value);

    public static ShaderPropertyDeclaration Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    /// <summary>
    /// The vector default is a scale of 1 and an offset of 0.
    /// </summary>
    public static ShaderPropertyDeclaration Texture(string name, string defaultTexture = "white") =>
        new(name, ShaderPropertyType.Texture, new Vector4(1f, 1f, 0f, 0f), defaultTexture);
}
