namespace Tovra.Engine;

/// <summary>The running send of a <see cref="WebRequest"/>; a coroutine can yield it.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public override bool isDone => webRequest.isDone;

    public override float progress => webRequest.isDone ? 1f : webRequest.downloadProgress;
}
