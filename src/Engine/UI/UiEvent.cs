namespace Tovra.Engine.UI;

/// <summary>A list of callbacks without arguments; safe to change from inside a callback.</summary>
public sealed class UiEvent
{
    private ListenerList<Action> listeners;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var listener in listeners.Snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
