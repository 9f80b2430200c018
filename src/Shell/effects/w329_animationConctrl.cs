using Tovra.Engine;

/// <summary>Plays or stops the two count clips of one effect; called by animation events or messages on the object.</summary>
public class w329_animationConctrl : Script
{
    public const string CountBlue = "w329-CountBlue";
    public const string CountRed = "w329-CountRed";

    public Animation? NeedConctrol;

    public void PlayCountBlue() => NeedConctrol!.Play(CountBlue);

    public void PlayCountRed() => NeedConctrol!.Play(CountRed);

    public void StopAnimation() => NeedConctrol!.Stop();
}
