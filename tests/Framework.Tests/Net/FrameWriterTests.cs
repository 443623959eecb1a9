namespace ioframework.Tests.Net;

public class FrameWriterTests
{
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

        var frames = FrameWriter.Cut(ReadOnlySpan<byte>.Empty, message, out var storage);

        Assert.Equal(lengths.Length, frames.Length);
        Assert.Equal(size + 3 * lengths.Length, storage.Length);
        for (var i = 0; i < frames.Length; i++)
        {
            var f = frames[i].AsSpan();
            Assert.Equal(lengths[i], f[0] | (f[1] << 8));
            Assert.Equal(lengths.Length - i, f[2]);
            Assert.Equal(lengths[i] + 2, f.Length);
        }
        Assert.Equal(Wire.Frames(message), storage);
    }

    [Fact]
    public void A_bare_push_pattern_travels_as_02_00_01_00()
    {
        FrameWriter.Cut([0], ReadOnlySpan<byte>.Empty, out var storage);
        Assert.Equal(new byte[] { 0x02, 0x00, 0x01, 0x00 }, storage);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 10)]
    [InlineData(5, 4090)]
    [InlineData(2, 8189)]
    public void Head_and_body_are_framed_as_one_message(int headSize, int bodySize)
    {
        var head = System.Linq.Enumerable.Range(0, headSize).Select(i => (byte)(200 + i)).ToArray();
        var body = System.Linq.Enumerable.Range(0, bodySize).Select(i => (byte)i).ToArray();

        FrameWriter.Cut(head, body, out var storage);

        Assert.Equal(Wire.Frames(Wire.Concat(head, body)), storage);
    }

    [Fact]
    public void The_largest_message_takes_255_frames_and_one_byte_more_is_refused()
    {
        var frames = FrameWriter.Cut(ReadOnlySpan<byte>.Empty, new byte[255 * 4095], out _);
        Assert.Equal(255, frames.Length);
        Assert.Equal(255, frames[0][2]);
        Assert.Equal(1, frames[^1][2]);

        Assert.Throws<ArgumentException>(() => FrameWriter.Cut(ReadOnlySpan<byte>.Empty, new byte[255 * 4095 + 1], out _));
        Assert.Throws<ArgumentException>(() => FrameWriter.Cut(ReadOnlySpan<byte>.Empty, ReadOnlySpan<byte>.Empty, out _));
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
