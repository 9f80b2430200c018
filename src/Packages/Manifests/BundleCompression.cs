using System.IO.Compression;

namespace Tovra.Packages.Manifests;

/// <summary>
/// Compressed bundle files. The manifest's size and hashes are over the stored (compressed) bytes, so a file is checked
/// before anything is decompressed; decompression never produces more than the manifest's signed <c>contentSize</c>.
/// </summary>
public static class BundleCompression
{
    /// <summary>The manifest's word for a bundle stored as it is.</summary>
    public const string None = "none";

    /// <summary>The manifest's word for a Brotli-compressed bundle.</summary>
    public const string Brotli = "brotli";

    /// <summary>The quality the pack tool compresses with (the densest; decoding speed does not depend on it).</summary>
    public const int BrotliQuality = 11;

    /// <summary>The Brotli window, as a power of two (4 MiB: the decoder's memory stays small).</summary>
    public const int BrotliWindow = 22;

    /// <summary>Compresses a bundle; null when the result would not be smaller than the bundle itself.</summary>
    public static byte[]? CompressBrotli(ReadOnlySpan<byte> bundle)
    {
        var output = new byte[BrotliEncoder.GetMaxCompressedLength(bundle.Length)];
        if (!BrotliEncoder.TryCompress(bundle, output, out var written, BrotliQuality, BrotliWindow) || written >= bundle.Length)
        {
            return null;
        }
        return output[..written];
    }

    /// <summary>
    /// The bundle bytes of a stored file, read from <paramref name="stored"/>: the stream itself for an uncompressed
    /// bundle, else a stream that decompresses it and fails with an <see cref="IOException"/> as soon as the output would
    /// pass the declared size, or when it ends short of it. Disposing it disposes <paramref name="stored"/>.
    /// </summary>
    public static Stream OpenContent(ManifestBundle entry, Stream stored)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(stored);
        return entry.IsCompressed ? new BoundedDecompression(entry, new BrotliStream(stored, CompressionMode.Decompress)) : stored;
    }

    /// <summary>Refuses compression fields a client cannot honour; called for every bundle of a manifest being read.</summary>
    internal static void Validate(ManifestBundle bundle, int formatVersion)
    {
        if (!bundle.IsCompressed)
        {
            if (bundle.ContentSize != 0)
            {
                throw new ManifestException("A content size is given for the uncompressed file " + bundle.FileName);
            }
            return;
        }
        if (bundle.Compression != Brotli || formatVersion < PackageManifest.CurrentFormatVersion)
        {
            throw new ManifestException("Unsupported compression " + PackageFileName.Printable(bundle.Compression) + " in manifest format " + formatVersion + " for " + bundle.FileName);
        }
        if (bundle.ContentSize <= 0 || bundle.ContentSize > Array.MaxLength)
        {
            throw new ManifestException("Invalid content size in manifest for " + bundle.FileName);
        }
        if (bundle.Encrypted)
        {
            // The decryption service opens files itself, so a file it opens cannot also need decompressing.
            throw new ManifestException("A compressed file cannot also be encrypted: " + bundle.FileName);
        }
    }

    private sealed class BoundedDecompression(ManifestBundle entry, BrotliStream inner) : Stream
    {
        private long produced;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => produced;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Never asks for more than one byte past the declared size: that byte is enough to know it expands too far.
            var allowed = (int)Math.Min(buffer.Length, entry.ContentSize - produced + 1);
            int read;
            try
            {
                read = inner.Read(buffer[..allowed]);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
            {
                throw new IOException($"Bundle {entry.BundleName} ({entry.FileName}) is not valid {Brotli} data: {e.Message}", e);
            }
            produced += read;
            if (produced > entry.ContentSize)
            {
                throw new IOException($"Bundle {entry.BundleName} ({entry.FileName}) expands beyond its declared size of {entry.ContentSize} bytes; refused");
            }
            if (read == 0 && buffer.Length > 0 && produced < entry.ContentSize)
            {
                throw new IOException($"Bundle {entry.BundleName} ({entry.FileName}) decompresses to {produced} bytes, short of its declared {entry.ContentSize}");
            }
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
