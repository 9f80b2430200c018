namespace Tovra.Engine;

/// <summary>A particle colour setting; the engine supports the constant form.</summary>
public struct MinMaxGradient
{
    public MinMaxGradient(Color color)
    {
        this.color = color;
    }

    public Color color { get; set; }

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
