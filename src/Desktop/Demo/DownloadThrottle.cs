/*
 * Swaps the response body of a request for a stream that writes in small slices and waits after
 * each, which caps the download rate. The middleware decides by path, puts the slow stream in
 * place before the rest of the pipeline runs and puts the server's own body feature back
 * afterwards. It has to be registered ahead of whatever serves the packages.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Tovra.Packages;

namespace Tovra.Desktop.Demo;

/// <summary>Slows the embedded server's package responses so a person can watch the download.</summary>
public static class DownloadThrottle
{
    /// <summary>Limits package responses (not the version file) to <paramref name="bytesPerSecond"/>.</summary>
    public static void Use(IApplicationBuilder app, int bytesPerSecond) => app.Use(async (context, next) =>
    {
        // Paths under the public folder keep full speed; the match is by whole segments and
        // case-sensitive.
        if (context.Request.Path.StartsWithSegments("/" + ContentLayout.PublicFolder, StringComparison.Ordinal))
        {
            await next(context);
            return;
        }
        var original = context.Features.Get<IHttpResponseBodyFeature>()!;
        await using var throttled = new ThrottledStream(original.Stream, bytesPerSecond, context.RequestAborted);
        context.Features.Set<IHttpResponseBodyFeature>(new StreamResponseBodyFeature(throttled));
        try
        {
            await next(context);
        }
        finally
        {
            // Runs on failure too, so code outside this middleware does not write to the disposed
            // wrapper.
            context.Features.Set(original);
        }
    });

    private sealed class ThrottledStream(Stream inner, int bytesPerSecond, CancellationToken aborted) : Stream
    {
        private const int Slice = 4096;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            for (var offset = 0; offset < buffer.Length; offset += Slice)
            {
                var part = buffer.Slice(offset, Math.Min(Slice, buffer.Length - offset));
                await inner.WriteAsync(part, cancellationToken);
                // Sends the slice on before the wait, instead of letting it gather in a buffer and
                // arrive in bursts.
                await inner.FlushAsync(cancellationToken);
                // At 65536 bytes per second a full slice waits 4096 / 65536 = 0.0625 s, on top of
                // the write itself. The rate must be above zero: the division would give infinity,
                // which FromSeconds rejects.
                await Task.Delay(TimeSpan.FromSeconds((double)part.Length / bytesPerSecond), aborted);
            }
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("Responses are written asynchronously.");

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
