namespace Tovra.Engine;

/// <summary>The platform the player runs on. Values are fixed because game code may store or compare them.</summary>
public enum RuntimePlatform
{
    OSXPlayer = 1,
    WindowsPlayer = 2,
    IPhonePlayer = 8,
    Android = 11,
    LinuxPlayer = 13,
}
