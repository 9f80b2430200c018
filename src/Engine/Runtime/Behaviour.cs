namespace Tovra.Engine;

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value)
            {
                return;
            }
            isEnabled = value;
            OnEnabledChanged();
            RefreshFrameUpdates();
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => isEnabled && owner is not null && owner.activeInHierarchy && !isDestroyed;

    internal virtual void OnEnabledChanged()
    {
    }
}
