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
    public override int Read(byte[] array, int offset, int count)
    {
        var read = base.Read(array, offset, count);
        Apply(array.AsSpan(offset, read), key);
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        var read = base.Read(buffer);
        Apply(buffer[..read], key);
        return read;
    }

    public override int ReadByte()
    {
        var value = base.ReadByte();
        return value < 0 ? value : value ^ key;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = await base.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        Apply(buffer.Span[..read], key);
        return read;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>Combines every byte with <paramref name="key"/>; applying it twice gives the bytes back.</summary>
    internal static void Apply(Span<byte> bytes, byte key)
    {
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] ^= key;
        }
    }
}
