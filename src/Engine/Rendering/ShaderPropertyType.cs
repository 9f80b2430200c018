namespace Tovra.Engine;

/// <summary>What a shader property holds.</summary>
public enum ShaderPropertyType
{
    Float = 0,
    Color = 1,
    Vector = 2,
    Texture = 3,
}
