/*
 * Checks the stream helpers for big-endian integers, raw bytes and AES-protected text. Reads are
 * lenient: errors and short streams produce zeros or a partly filled buffer instead of an
 * exception. Two private MemoryStream subclasses provide the awkward cases, one throwing on each
 * read and one handing out a few bytes at a time, so the loops that collect partial reads are
 * really exercised.
 */
using System.Text;
using Core.Kernel;

namespace Tovra.Shell.Tests.Cipher;

public class StreamHelperTests
{
    /// <summary>
    /// The high byte comes first: 00 00 01 02 is 1 × 256 + 2 = 258. Three bytes are too few, and
    /// the result is 0, not a partial value.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x00, 0x01, 0x02 }, 258)]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFE }, -2)]
    [InlineData(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF }, int.MaxValue)]
    [InlineData(new byte[] { 0x80, 0x00, 0x00, 0x00 }, int.MinValue)]
    [InlineData(new byte[] { 0x01, 0x02, 0x03 }, 0)]
    [InlineData(new byte[] { }, 0)]
    public void ReadInt_is_big_endian_and_zero_on_a_short_stream(byte[] bytes, int expected) =>
        Assert.Equal(expected, StreamHelper.ReadInt(new MemoryStream(bytes)));

    [Theory]
    [InlineData(-2, new byte[] { 0xFF, 0xFF, 0xFF, 0xFE })]
    [InlineData(258, new byte[] { 0x00, 0x00, 0x01, 0x02 })]
    [InlineData(int.MinValue, new byte[] { 0x80, 0x00, 0x00, 0x00 })]
    public void WriteInt_is_big_endian(int value, byte[] expected)
    {
        var stream = new MemoryStream();

        StreamHelper.WriteInt(stream, value);

        Assert.Equal(expected, stream.ToArray());
        stream.Position = 0;
        Assert.Equal(value, StreamHelper.ReadInt(stream));
    }

    [Fact]
    public void ReadByte_gives_minus_one_at_the_end_and_zero_on_errors()
    {
        // 200 lies above the signed byte range, so it also shows that the byte is read as
        // unsigned.
        var stream = new MemoryStream([200]);

        Assert.Equal(200, StreamHelper.ReadByte(stream));
        Assert.Equal(-1, StreamHelper.ReadByte(stream));
        // An error gives 0, which differs from the -1 at the end of the stream.
        Assert.Equal(0, StreamHelper.ReadByte(new FailingStream()));
        Assert.Equal(0, StreamHelper.ReadInt(new FailingStream()));
    }

    [Fact]
    public void ReadBytes_of_a_short_stream_leaves_the_tail_zero()
    {
        var bytes = StreamHelper.ReadBytes(new MemoryStream([1, 2, 3]), 6);

        Assert.Equal(new byte[] { 1, 2, 3, 0, 0, 0 }, bytes);
    }

    [Fact]
    public void ReadBytes_fills_at_the_offset_across_partial_reads()
    {
        // The nines mark bytes that must stay untouched. At one byte per read the three requested
        // bytes take three reads, and they land at indexes 1 to 3.
        var target = new byte[] { 9, 9, 9, 9, 9 };

        var result = StreamHelper.ReadBytes(new TrickleStream([1, 2, 3, 4, 5]), target, 1, 3);

        Assert.Same(target, result);
        Assert.Equal(new byte[] { 9, 1, 2, 3, 9 }, target);
        // A count of zero changes nothing, although the stream has data.
        Assert.Equal(new byte[] { 9, 9 }, StreamHelper.ReadBytes(new MemoryStream([1]), new byte[] { 9, 9 }, 0, 0));
    }

    [Fact]
    public void ReadBytes_gives_up_after_a_thousand_reads()
    {
        // One byte per read would need 1500 reads. The helper stops after 1000 and returns
        // normally, leaving the last 500 bytes of the stream unread.
        var stream = new TrickleStream(new byte[1500]);

        StreamHelper.ReadBytes(stream, 1500);

        Assert.Equal(1000, stream.Reads);
    }

    [Fact]
    public void ReadBytesFully_reads_past_the_chunk_size()
    {
        // The values wrap every 256 bytes. At 700 per read the data arrives in eight pieces, seven
        // full ones and a last one of 100 bytes, so the end must be taken from an empty read, not
        // from a short one.
        var data = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();

        Assert.Equal(data, StreamHelper.ReadBytesFully(new TrickleStream(data, 700)));
        Assert.Empty(StreamHelper.ReadBytesFully(new MemoryStream()));
    }

    [Fact]
    public void Protected_text_is_bare_base64_and_reads_back()
    {
        var stream = new MemoryStream();

        StreamHelper.WriteByAES(stream, "玩家 data 42", "sign-key");

        var written = Encoding.UTF8.GetString(stream.ToArray());
        // Equality also excludes a length prefix or byte order mark, since GetString would keep
        // either in the text.
        Assert.Equal(StreamHelper.Encrypt("玩家 data 42", "sign-key"), written);
        Assert.DoesNotContain('\n', written);
        stream.Position = 0;
        Assert.Equal("玩家 data 42", StreamHelper.ReadByAES(stream, "sign-key"));
    }

    [Fact]
    public void Protected_bytes_are_written_as_their_utf8_text()
    {
        var stream = new MemoryStream();

        // The byte overload treats its input as UTF-8 text, so ReadByAES gives back a string.
        StreamHelper.WriteByAES(stream, Encoding.UTF8.GetBytes("ok"), "k");

        stream.Position = 0;
        Assert.Equal("ok", StreamHelper.ReadByAES(stream, "k"));
        Assert.Equal("ok", StreamHelper.Decrypt(StreamHelper.Encrypt("ok", "k2"), "k2"));
    }

    [Fact]
    public void Writes_go_out_whole()
    {
        var stream = new MemoryStream();

        StreamHelper.WriteBytes(stream, [1, 2]);
        StreamHelper.WriteByte(stream, 3);

        Assert.Equal(new byte[] { 1, 2, 3 }, stream.ToArray());
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Both read methods throw, so the helpers meet the error whichever one they use.
        /// </summary>
        public override int ReadByte() => throw new IOException("broken");

        public override int Read(byte[] buffer, int offset, int count) => throw new IOException("broken");
    }

    /// <summary>Hands out at most a few bytes per read, like a slow network stream.</summary>
    private sealed class TrickleStream(byte[] data, int perRead = 1) : MemoryStream(data)
    {
        /// <summary>
        /// Counts calls to Read, including one that returns nothing at the end. ReadByte is not
        /// overridden, so it is neither counted nor limited.
        /// </summary>
        public int Reads { get; private set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            Reads++;
            // Returns fewer bytes than asked while more remain, which the Stream contract allows
            // and callers must loop over.
            return base.Read(buffer, offset, Math.Min(count, perRead));
        }
    }
}
