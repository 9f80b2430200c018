using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Tovra.ContentServer;

/// <summary>What one content server instance serves and how it checks signatures.</summary>
public sealed class ContentServerOptions
{
    /// <summary>The content root; nothing outside it is ever served.</summary>
    public required string RootDirectory { get; init; }

    /// <summary>Addresses to bind; port 0 picks a free port.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:0"];

    /// <summary>The shared URL-signing secret. Never logged.</summary>
    public required string AuthSecret { get; init; }

    /// <summary>How far a signature's time stamp may lie from the server's clock, in seconds.</summary>
    public long AuthWindowSeconds { get; init; } = 1800;

    /// <summary>Top folders of the root served without a signature (the application version file lives there).</summary>
    public IReadOnlyList<string> PublicFolders { get; init; } = ["www_tarq"];

    /// <summary>The server's clock; tests move it to check expiry.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the server's log goes; none writes it to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>Extra middleware placed before the content (fault injection in tests).</summary>
    public Action<IApplicationBuilder>? ConfigurePipeline { get; init; }
}
