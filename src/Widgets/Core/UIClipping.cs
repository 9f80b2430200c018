namespace Tovra.Widgets;

/// <summary>How a panel cuts its widgets: not at all, or to its clip region with soft edges.</summary>
public enum UIClipping
{
    None = 0,
    SoftClip = 1,
}
