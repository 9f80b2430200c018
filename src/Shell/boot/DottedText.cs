namespace Tovra.Shell;

/// <summary>A progress text that grows one dot per step up to three, then starts over: T, T., T.., T..., T, ...</summary>
internal sealed class DottedText
{
    private const int MaxDots = 3;

    private string baseText = "";
    private int dots;

    public string Current { get; private set; } = "";

    public void Reset(string text)
    {
        baseText = text;
        Current = text;
        dots = 0;
    }

    public void Advance()
    {
        if (dots < MaxDots)
        {
            Current += ".";
            dots++;
        }
        else
        {
            dots = 0;
            Current = baseText;
        }
    }
}
