namespace Tovra.Tweening;

/// <summary>Up to four floats: a float, vector, colour or rotation held in a tween's slot.</summary>
internal struct PackedValue(float a, float b, float c, float d)
{
    public float A = a;
    public float B = b;
    public float C = c;
    public float D = d;
}
