using Microsoft.AspNetCore.Builder;
using Tovra.ContentServer;

namespace Tovra.Testing;

/// <summary>Starts a content server on 127.0.0.1 with an ephemeral port (or a given one, for restarts).</summary>
internal static class TestServer
{
    public const string Secret = "TestSecretForUnitTestsOnly0123456";

    public static Task<ContentServerHost> StartAsync(string root, Action<IApplicationBuilder>? pipeline = null, int port = 0,
        TimeProvider? clock = null, long window = 1800) =>
        ContentServerHost.StartAsync(new ContentServerOptions
        {
            RootDirectory = root,
            Urls = ["http://127.0.0.1:" + port],
            AuthSecret = Secret,
            AuthWindowSeconds = window,
            Clock = clock ?? TimeProvider.System,
            ConfigurePipeline = pipeline,
        });
}
