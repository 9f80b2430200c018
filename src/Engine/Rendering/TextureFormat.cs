namespace Tovra.Engine;

/// <summary>Pixel layouts. Every texture keeps RGBA32 pixels; the other names are accepted and stored as RGBA32.</summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
}
