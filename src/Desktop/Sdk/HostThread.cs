using System.Collections.Concurrent;
using Tovra.Engine;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// A thread of the host application (its UI thread, an SDK's reporting thread): runs posted work in order,
/// never on the engine's main thread. A failing piece of work is logged and the thread goes on.
/// </summary>
public sealed class HostThread : IDisposable
{
    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;

    public HostThread(string name)
    {
        Name = name;
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    public string Name { get; }

    public int ManagedThreadId => thread.ManagedThreadId;

    /// <summary>Queues work; once the host is stopping, work is dropped, as a closing app drops late reports.</summary>
    public void Post(Action action)
    {
        try
        {
            work.Add(action);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            Log.Info($"{Name}: stopping, a late report is dropped");
        }
    }

    /// <summary>Stops taking work and waits briefly for the work already posted.</summary>
    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(2));
        work.Dispose();
    }

    private void Run()
    {
        foreach (var action in work.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"{Name}: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
