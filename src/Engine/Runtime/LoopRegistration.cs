namespace Tovra.Engine;

/// <summary>Keeps a component's per-frame work registered with the running loop exactly while it is wanted.</summary>
internal struct LoopRegistration
{
    private EngineLoop? loop;

    public void Set(IFrameUpdater owner, bool wanted)
    {
        var current = EngineLoop.Current;
        if (wanted)
        {
            if (!ReferenceEquals(loop, current))
            {
                loop?.RemoveUpdater(owner);
                current.AddUpdater(owner);
                loop = current;
            }
            return;
        }
        loop?.RemoveUpdater(owner);
        loop = null;
    }
}
