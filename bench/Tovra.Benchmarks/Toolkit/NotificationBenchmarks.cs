/*
 * Compares NotificationCenter dispatch with direct calls for three kinds of listener: plain
 * delegates, delegates with an argument, and component observers. Setup registers 100 of each with
 * one center and keeps the same instances in arrays, so a post and its baseline run identical
 * handlers. The handlers only add to a running total, which each benchmark returns so that the
 * work has a visible result.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Benchmarks.Toolkit;

/// <summary>
/// A by-name post to 100 callback listeners against calling the same 100 delegates directly, and a record
/// post to 100 component observers against calling their handler directly. Each kind has its own baseline. The
/// callback post should cost at most about twice the direct calls; no post allocates.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class NotificationBenchmarks
{
    private const int Listeners = 100;
    /// <summary>
    /// Spells the name of RoadObserver's handler method. Observers are registered with this name
    /// and no delegate, so rename the two together.
    /// </summary>
    private const string EventName = "NotifyChangeRoadTexture";

    private readonly Action[] plain = new Action[Listeners];
    private readonly Action<object?>[] withArgument = new Action<object?>[Listeners];
    private readonly object argument = new();
    private readonly RoadObserver[] observers = new RoadObserver[Listeners];
    private NotificationCenter center = null!;
    private Notification record = null!;
    /// <summary>
    /// Shared by both delegate sets and not reset between calls: the first pass over 100 listeners
    /// returns 100, the second 200.
    /// </summary>
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        center = new SceneObject("center").AddComponent<NotificationCenter>();
        for (var i = 0; i < Listeners; i++)
        {
            // The lambda uses the instance field, so each pass creates a separate delegate; the
            // array and the center hold the same one.
            plain[i] = () => counter++;
            withArgument[i] = _ => counter++;
            center.AddObserver("plain", plain[i]);
            center.AddObserver("argument", withArgument[i]);
            var observer = new SceneObject("observer " + i).AddComponent<RoadObserver>();
            center.AddObserver(observer, EventName);
            observers[i] = observer;
        }
        // Built once and reused by the direct calls and the posts, which keeps its allocation out
        // of the timings.
        record = new Notification(null, EventName);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Plain")]
    public int DirectDelegates()
    {
        foreach (var listener in plain)
        {
            listener();
        }
        return counter;
    }

    [Benchmark]
    [BenchmarkCategory("Plain")]
    public int PostByName()
    {
        center.PostNotification("plain", null);
        return counter;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Argument")]
    public int DirectDelegatesWithArgument()
    {
        foreach (var listener in withArgument)
        {
            listener(argument);
        }
        return counter;
    }

    [Benchmark]
    [BenchmarkCategory("Argument")]
    public int PostByNameWithArgument()
    {
        center.PostNotification("argument", argument);
        return counter;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Record")]
    public int DirectObserverCalls()
    {
        foreach (var observer in observers)
        {
            observer.NotifyChangeRoadTexture(record);
        }
        return RoadObserver.Received;
    }

    [Benchmark]
    [BenchmarkCategory("Record")]
    public int PostRecordTo100Observers()
    {
        center.PostNotification(record);
        return RoadObserver.Received;
    }

    public sealed class RoadObserver : Script
    {
        /// <summary>
        /// Static, so all observers add to one total, and Setup does not clear it. With the
        /// 23-character event name, one pass over 100 observers adds 2,300.
        /// </summary>
        public static int Received { get; private set; }

        public void NotifyChangeRoadTexture(Notification notification) => Received += notification.name.Length;
    }
}
