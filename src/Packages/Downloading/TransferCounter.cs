namespace Tovra.Packages.Downloading;

/// <summary>Bytes that have arrived for a transfer, written by the I/O thread and read by the main thread.</summary>
public sealed class TransferCounter
{
    private readonly TaskCompletionSource transferEnded = new();
    private long received;
    private long resumedFrom;

    /// <summary>Completes once the transfer is over and only local work is left, so its slot may take the next file.</summary>
    internal Task TransferEnded => transferEnded.Task;

    /// <summary>Bytes that arrived over the network in this transfer.</summary>
    public long Received => Interlocked.Read(ref received);

    /// <summary>Bytes of the file that were already on disk when this transfer resumed it.</summary>
    public long ResumedFrom => Interlocked.Read(ref resumedFrom);

    public void Add(long bytes) => Interlocked.Add(ref received, bytes);

    public void SetResumedFrom(long bytes) => Interlocked.Exchange(ref resumedFrom, bytes);

    /// <summary>Marks the transfer as over (every byte has arrived); what follows runs without holding a slot.</summary>
    internal void EndTransfer() => transferEnded.TrySetResult();
}
