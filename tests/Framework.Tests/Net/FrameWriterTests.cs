/*
 * Checks the bytes FrameWriter.Cut produces for a message, and the bytes a subject is encoded to.
 * A frame is a two-byte little-endian length, a byte counting down the frames left, and up to 4095
 * message bytes. Headers walks a cut stream by those fields, while Wire.Frames builds the expected
 * stream to compare byte for byte.
 */
namespace ioframework.Tests.Net;

public class FrameWriterTests
{
    /// <summary>
    /// Message size, then each frame's length field, which counts the countdown byte too: 8191 is
    /// 4095 + 4095 + 1, giving 4096, 4096 and 2.
    /// </summary>
    public static TheoryData<int, int[]> Cuts => new()
    {
        { 1, [2] },
        { 4095, [4096] },
        { 4096, [4096, 2] },
        { 8190, [4096, 4096] },
        { 8191, [4096, 4096, 2] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_message_is_cut_into_frames_of_at_most_4095_bytes_counting_down(int size, int[] lengths)
    {
        var message = System.Linq.Enumerable.Range(0, size).Select(i => (byte)(i * 7)).ToArray();

        var storage = FrameWriter.Cut(ReadOnlySpan<byte>.Empty, message);

        var headers = Headers(storage);
        Assert.Equal(lengths, headers.Select(h => h.Length).ToArray());
        Assert.Equal(System.Linq.Enumerable.Range(1, lengths.Length).Reverse().ToArray(), headers.Select(h => h.Remaining).ToArray());
        Assert.Equal(Wire.Frames(message), storage);
    }

    private static List<(int Length, int Remaining)> Headers(byte[] stream)
    {
        var headers = new List<(int, int)>();
        for (var at = 0; at < stream.Length;)
        {
            var length = stream[at] | (stream[at + 1] << 8);
            headers.Add((length, stream[at + 2]));
            // The length leaves out its own two bytes, so a length of 2 moves on by 4.
            at += 2 + length;
        }
        return headers;
    }

    [Fact]
    public void A_bare_push_pattern_travels_as_02_00_01_00()
    {
        Assert.Equal(new byte[] { 0x02, 0x00, 0x01, 0x00 }, FrameWriter.Cut([0], ReadOnlySpan<byte>.Empty));
    }

    /// <summary>
    /// The sizes cover an empty body, a sum that exactly fills one frame (5 + 4090 = 4095) and one
    /// that spills a single byte into a third (2 + 8189 = 8191).
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 10)]
    [InlineData(5, 4090)]
    [InlineData(2, 8189)]
    public void Head_and_body_are_framed_as_one_message(int headSize, int bodySize)
    {
        var head = System.Linq.Enumerable.Range(0, headSize).Select(i => (byte)(200 + i)).ToArray();
        var body = System.Linq.Enumerable.Range(0, bodySize).Select(i => (byte)i).ToArray();

        Assert.Equal(Wire.Frames(Wire.Concat(head, body)), FrameWriter.Cut(head, body));
        Assert.Equal(Wire.Frames(Wire.Concat(head, body)), Wire.Frames(head, body));
    }

    [Fact]
    public void The_largest_message_takes_255_frames_and_one_byte_more_is_refused()
    {
        // The countdown is one byte, so it can start no higher than 255.
        var headers = Headers(FrameWriter.Cut(ReadOnlySpan<byte>.Empty, new byte[255 * 4095]));
        Assert.Equal(255, headers.Count);
        Assert.Equal((4096, 255), headers[0]);
        Assert.Equal((4096, 1), headers[^1]);

        Assert.Throws<ArgumentException>(() => FrameWriter.Cut(ReadOnlySpan<byte>.Empty, new byte[255 * 4095 + 1]));
        // An empty message is refused as well, since head and body together must hold at least one
        // byte.
        Assert.Throws<ArgumentException>(() => FrameWriter.Cut(ReadOnlySpan<byte>.Empty, ReadOnlySpan<byte>.Empty));
    }

    [Theory]
    [InlineData("news", new byte[] { 0x6E, 0x65, 0x77, 0x73 })]
    [InlineData("", new byte[0])]
    [InlineData("é", new byte[] { 0xC3, 0xA9 })]
    [InlineData("鱼", new byte[] { 0xE9, 0xB1, 0xBC })]
    public void Subjects_are_ASCII_and_other_characters_their_UTF8_bytes(string subject, byte[] expected)
    {
        Assert.Equal(expected, Session.EncodeSubject(subject));
    }
}
