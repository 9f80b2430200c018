namespace Tovra.Engine;

/// <summary>A list of callbacks with one argument; safe to change from inside a callback.</summary>
public sealed class UiEvent<T>
{
    private ListenerList<Action<T>> listeners;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in listeners.Snapshot)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
