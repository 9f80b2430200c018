using System.Buffers.Binary;
using System.Text;

namespace Tovra.Engine;

/// <summary>
/// The binary form of a clip (".anim" assets the importer writes; hand-written clips stay JSON documents): little-
/// endian, "TCLP", a format version, the clip's name, frame rate, wrap mode and length (when set), then its curves:
/// path, transform channel, wrap modes, and keys of time, value, in and out tangent. A clip of many keys decodes
/// several times faster this way than from JSON. Events are not part of it.
/// </summary>
internal static class ClipFormat
{
    private const uint Magic = 0x504C4354; // "TCLP"
    private const ushort Version = 1;

    public static bool IsClip(ReadOnlySpan<byte> data) => data.Length >= 4 && BinaryPrimitives.ReadUInt32LittleEndian(data) == Magic;

    public static byte[] Write(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.UTF8))
        {
            w.Write(Magic);
            w.Write(Version);
            Text(w, clip.name);
            w.Write(clip.frameRate);
            w.Write((int)clip.wrapMode);
            w.Write(clip.FixedLength is not null);
            w.Write(clip.FixedLength ?? 0f);
            w.Write(clip.Curves.Count);
            foreach (var curve in clip.Curves)
            {
                Text(w, curve.Path);
                w.Write((byte)curve.Property);
                w.Write((int)curve.Curve.preWrapMode);
                w.Write((int)curve.Curve.postWrapMode);
                w.Write(curve.Curve.length);
                for (var k = 0; k < curve.Curve.length; k++)
                {
                    var key = curve.Curve[k];
                    w.Write(key.time);
                    w.Write(key.value);
                    w.Write(key.inTangent);
                    w.Write(key.outTangent);
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reads a clip written by <see cref="Write"/>; a damaged one raises <see cref="InvalidDataException"/> with the reason.</summary>
    public static AnimationClip Read(ReadOnlySpan<byte> data)
    {
        var r = new Reader(data);
        if (r.UInt32() != Magic)
        {
            throw new InvalidDataException("not a clip");
        }
        if (r.UInt16() != Version)
        {
            throw new InvalidDataException("unsupported clip format");
        }
        var clip = new AnimationClip { name = r.Text(), frameRate = r.Single(), wrapMode = r.Wrap() };
        var hasLength = r.Byte() != 0;
        var length = r.Single();
        if (hasLength)
        {
            clip.length = length;
        }
        var curves = r.Count(14);
        for (var c = 0; c < curves; c++)
        {
            var path = r.Text();
            var channel = (TransformChannel)r.Byte();
            if (!Enum.IsDefined(channel))
            {
                throw new InvalidDataException("a curve drives no transform value");
            }
            var pre = r.Wrap();
            var post = r.Wrap();
            var keys = new Keyframe[r.Count(16)];
            for (var k = 0; k < keys.Length; k++)
            {
                keys[k] = new Keyframe(r.Single(), r.Single(), r.Single(), r.Single());
            }
            clip.AddCurve(new ClipCurve(path, channel, new AnimationCurve(keys) { preWrapMode = pre, postWrapMode = post }));
        }
        if (!r.AtEnd)
        {
            throw new InvalidDataException("trailing bytes after the clip");
        }
        return clip;
    }

    private static void Text(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write(checked((ushort)bytes.Length));
        w.Write(bytes);
    }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        private int at;

        public readonly bool AtEnd => at == data.Length;

        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

        public byte Byte() => Take(1)[0];

        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        public string Text() => Encoding.UTF8.GetString(Take(UInt16()));

        public WrapMode Wrap()
        {
            var mode = (WrapMode)BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            return Enum.IsDefined(mode) ? mode : throw new InvalidDataException("an unknown wrap mode");
        }

        /// <summary>A count whose entries of at least <paramref name="entrySize"/> bytes must fit in what is left.</summary>
        public int Count(int entrySize)
        {
            var n = BinaryPrimitives.ReadInt32LittleEndian(Take(4));
            if (n < 0 || (long)n * entrySize > data.Length - at)
            {
                throw new InvalidDataException("a count runs past the end of the clip");
            }
            return n;
        }

        private ReadOnlySpan<byte> Take(int n)
        {
            if (at + n > data.Length)
            {
                throw new InvalidDataException("the clip is truncated");
            }
            var slice = data.Slice(at, n);
            at += n;
            return slice;
        }
    }
}
