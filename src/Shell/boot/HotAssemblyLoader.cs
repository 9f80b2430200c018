using System.Reflection;
using System.Runtime.Loader;

namespace Tovra.Shell;

/// <summary>
/// Loads a hot-update assembly image from bytes into its own load context. References to the engine,
/// the shell and the framework resolve to the assemblies already loaded, so the game logic shares their types.
/// </summary>
public static class HotAssemblyLoader
{
    /// <summary>
    /// Loads the image exactly as given (the caller has verified this very buffer). A collectible context can
    /// be unloaded later; the boot keeps its game logic for the life of the process and passes false.
    /// </summary>
    /// <exception cref="BadImageFormatException">the bytes are no managed assembly</exception>
    public static Assembly Load(ReadOnlyMemory<byte> image, string name, bool collectible = false)
    {
        var context = new AssemblyLoadContext("HotUpdate:" + name, collectible);
        using var stream = new ReadOnlyMemoryStream(image);
        return context.LoadFromStream(stream);
    }

    // A read-only view over the verified buffer, so it is not copied between the check and the load.
    private sealed class ReadOnlyMemoryStream(ReadOnlyMemory<byte> memory) : Stream
    {
        private int position;

        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => false;

        public override long Length => memory.Length;

        public override long Position
        {
            get => position;
            set => position = (int)Math.Clamp(value, 0, memory.Length);
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var count = Math.Min(buffer.Length, memory.Length - position);
            memory.Span.Slice(position, count).CopyTo(buffer);
            position += count;
            return count;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            Position = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => position + offset,
                _ => memory.Length + offset,
            };
            return position;
        }

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
