using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using WebRequest = Tovra.Engine.WebRequest;

namespace Tovra.Benchmarks.Services;

/// <summary>What the engine services cost per frame: feeding and reading input, polling a pending web request.</summary>
[MemoryDiagnoser]
public class ServicesFrameBenchmarks
{
    private readonly TcpListener silentServer = new(IPAddress.Loopback, 0);
    private WebRequest? pending;

    [GlobalSetup]
    public void Setup()
    {
        // A listener that never answers keeps the request pending for the whole run.
        silentServer.Start();
        pending = WebRequest.Get($"http://127.0.0.1:{((IPEndPoint)silentServer.LocalEndpoint).Port}/");
        pending.timeout = 3600;
        pending.SendWebRequest();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        pending?.Dispose();
        silentServer.Stop();
        silentServer.Dispose();
    }

    [Benchmark]
    public bool InputFrame()
    {
        InputHost.BeginFrame();
        InputHost.SetKey(KeyCode.Space, true);
        InputHost.SetMouseButton(0, true);
        InputHost.SetMousePosition(100f, 200f);
        var any = Input.GetKeyDown(KeyCode.Space) && Input.GetMouseButton(0);
        InputHost.SetKey(KeyCode.Space, false);
        InputHost.SetMouseButton(0, false);
        return any;
    }

    [Benchmark]
    public bool PollWebRequest() => pending!.isDone;
}
