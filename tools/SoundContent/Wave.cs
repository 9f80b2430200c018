namespace Tovra.SoundContent;

/// <summary>The shape of one period of a tone.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
}
