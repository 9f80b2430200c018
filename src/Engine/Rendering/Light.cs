namespace Tovra.Engine;

/// <summary>A light with a colour and an intensity.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.white;
    public float intensity = 1f;
}
