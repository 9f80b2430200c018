namespace Tovra.Engine;

/// <summary>A per-frame service that is not a script, run after the scripts' Update on the main thread.</summary>
public interface IFrameUpdater
{
    void FrameUpdate();
}
