namespace Tovra.Engine;

/// <summary>What a curve or clip does past its end.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
