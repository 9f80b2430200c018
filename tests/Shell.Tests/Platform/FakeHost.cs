using System.Collections.Concurrent;
using Bridge.Common;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Shell.Tests.Platform;

/// <summary>A host SDK manager registered under its class name: records every call and answers from a table.</summary>
internal sealed class FakeHost
{
    private readonly Dictionary<string, Func<object?[], object?>> answers = new(StringComparer.Ordinal);

    public FakeHost(string className, params string[] methods)
    {
        var members = new HostMembers();
        foreach (var method in methods)
        {
            members.Method(method, args =>
            {
                Calls.Enqueue((method, args));
                return answers.TryGetValue(method, out var answer) ? answer(args) : null;
            });
        }
        Instance = new HostObject(className, members);
        HostRegistry.Register(className, new HostClassDefinition().StaticMethod("getInstance", _ =>
        {
            Calls.Enqueue(("getInstance", []));
            return Instance;
        }));
    }

    public HostObject Instance { get; }

    public ConcurrentQueue<(string Method, object?[] Args)> Calls { get; } = new();

    public FakeHost Answer(string method, Func<object?[], object?> answer)
    {
        answers[method] = answer;
        return this;
    }

    public object?[] Single(string method) => Assert.Single(Calls, c => c.Method == method).Args;

    public IEnumerable<BridgeCallback> Callbacks(string method) => Calls.Where(c => c.Method == method).Select(c => c.Args.OfType<BridgeCallback>().Single());
}

/// <summary>A listener that records what reached it and on which thread.</summary>
internal sealed class RecordingListener : IBridgeListener
{
    public ConcurrentQueue<string> Reports { get; } = new();

    public int LastThreadId { get; private set; }

    public void OnSuccess(string result) => Record("success:" + result);

    public void OnCancel() => Record("cancel");

    public void OnError(int errCode, string errMsg) => Record($"error:{errCode}:{errMsg}");

    private void Record(string report)
    {
        LastThreadId = Environment.CurrentManagedThreadId;
        Reports.Enqueue(report);
    }
}

/// <summary>An activity whose "runOnUiThread" keeps the work for a thread of the test's choosing.</summary>
internal sealed class FakeActivity
{
    public FakeActivity()
    {
        Object = new HostObject("android.app.Activity", new HostMembers().Method("runOnUiThread", args => Posted.Enqueue((HostRunnable)args[0]!)));
        HostRegistry.SetCurrentActivity(Object);
    }

    public HostObject Object { get; }

    public ConcurrentQueue<HostRunnable> Posted { get; } = new();

    /// <summary>Runs the posted work on a thread of its own, as the phone's UI thread would.</summary>
    public async Task RunOnOtherThreadAsync()
    {
        while (Posted.TryDequeue(out var work))
        {
            await Task.Factory.StartNew(work.run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }
}
