namespace Tovra.Engine;

/// <summary>
/// A list of callbacks without arguments; safe to change from inside a callback. Calls bound in a
/// scene document (<see cref="calls"/>) run first, then the listeners added in code.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    /// <summary>Methods bound in the scene; copies of the object point at the copied targets.</summary>
    public List<PersistentCall> calls = [];

    private ListenerList<Action> listeners;

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var call in calls.ToArray())
        {
            if (call.target == null)
            {
                continue;
            }
            try
            {
                if (!MessageDispatcher.Invoke(call.target!, call.method, null, hasArgument: false))
                {
                    Log.Error($"{call.target!.GetType().Name} has no method {call.method} to call.");
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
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
