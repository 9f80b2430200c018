using System.Buffers;
using Tovra.Shell;

/// <summary>A file stream whose reads undo the one-byte exclusive-or of stream-disguised bundles.</summary>
public sealed class BundleStream : FileStream
{
    private const int BufferSize = 4096;

    private readonly byte key;

    public BundleStream(string path, FileMode mode, FileAccess access, FileShare share)
        : base(path, mode, access, share, BufferSize, useAsync: false)
    {
        key = KEY;
    }

    public BundleStream(string path, FileMode mode)
        : this(path, mode, mode == FileMode.Append ? FileAccess.Write : FileAccess.ReadWrite, FileShare.Read)
    {
    }

    /// <summary>The exclusive-or key of every stream-disguised bundle, a build setting.</summary>
    public static byte KEY => PackageSettings.BundleStreamKey;

    /// <summary>Reads like the file and undoes the key on exactly the bytes this read delivered.</summary>
    public override int Read(byte[] buffer, int offset, int count)
    {
        var read = base.Read(buffer, offset, count);
        Apply(buffer.AsSpan(offset, read), key);
        return read;
    }

    // The other reads go through the three-argument one: the file stream routes a derived type's span and
    // async reads back into it, so undoing the key there as well would undo it twice or recurse.
    public override int Read(Span<byte> buffer)
    {
        var rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var read = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 0 ? -1 : one[0];
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(bufferSize);
        try
        {
            for (int read; (read = Read(buffer, 0, bufferSize)) > 0;)
            {
                destination.Write(buffer, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Combines every byte with <paramref name="key"/>; applying it twice gives the bytes back.</summary>
    internal static void Apply(Span<byte> bytes, byte key)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }
    }
}
