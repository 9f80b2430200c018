namespace Tovra.Packages.Downloading;

/// <summary>Bytes that have arrived for a transfer, written by the I/O thread and read by the main thread.</summary>
public sealed class TransferCounter
{
    private long received;

    public long Received => Interlocked.Read(ref received);

    public void Add(long bytes) => Interlocked.Add(ref received, bytes);
}
