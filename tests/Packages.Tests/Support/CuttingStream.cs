/*
 * Wraps a writable stream and counts the bytes it lets through; the write that goes past the limit
 * stays pending until the release token is cancelled. That cancellation reaches the writer as an
 * OperationCanceledException, after the abort action if one was given. Only asynchronous writes
 * are supported, and both overloads end in the same counting method.
 */
namespace Tovra.Packages.Tests.Support;

/// <summary>
/// A response body that passes the first <c>limit</c> bytes and then stalls: it signals <c>reached</c> and waits
/// for <c>release</c>; with <c>abort</c> it then cuts the connection.
/// </summary>
internal sealed class CuttingStream(Stream inner, long limit, TaskCompletionSource? reached, CancellationToken release, Action? abort = null) : Stream
{
    private long written;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => written;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // With a limit of 100, 80 bytes written and a 50-byte buffer, room is 20: those go out and
        // the write stalls. A body of exactly 100 bytes passes whole, as only a byte beyond the
        // limit stalls.
        var room = (int)Math.Max(0, Math.Min(buffer.Length, limit - written));
        if (room > 0)
        {
            await inner.WriteAsync(buffer[..room], cancellationToken);
            written += room;
        }
        if (room < buffer.Length)
        {
            // Flushed before signalling, so whoever awaits reached knows the allowed bytes were
            // already pushed to the inner stream.
            await inner.FlushAsync(cancellationToken);
            reached?.TrySetResult();
            try
            {
                await Task.Delay(Timeout.Infinite, release);
            }
            catch (OperationCanceledException) when (abort is not null)
            {
                abort();
                throw;
            }
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("async only");

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
