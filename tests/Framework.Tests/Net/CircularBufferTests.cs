
/*
 * Checks how CircularBuffer moves Head and Tail over a fixed array, where the unread bytes lie
 * from Head up to Tail and the writable space runs from Tail to the end. The first class looks at
 * positions and return values, the second also at the log lines that refused calls write.
 */
namespace ioframework.Tests.Net;

public class CircularBufferTests
{
    /// <summary>
    /// At tail 3276 there are 820 bytes left and the flag is still off; one byte more turns it on.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3276, false)]
    [InlineData(3277, true)]
    [InlineData(4096, true)]
    public void Overload_starts_when_819_or_fewer_bytes_remain_behind_the_tail(int tail, bool overload)
    {
        var buffer = new CircularBuffer(4096) { Tail = (ushort)tail };
        Assert.Equal(overload, buffer.Overload);
        Assert.Equal(4096 - tail, buffer.WritableSize);
    }

    [Fact]
    public void Arrange_moves_the_unread_bytes_to_the_start()
    {
        var buffer = new CircularBuffer(16);
        // Each byte holds its own index, so the result shows which ones were moved.
        for (var i = 0; i < 16; i++) buffer.Buffer[i] = (byte)i;
        buffer.Tail = 12;
        buffer.Head = 9;

        buffer.Arrange();

        Assert.Equal((0, 3), (buffer.Head, buffer.Tail));
        Assert.Equal(new byte[] { 9, 10, 11 }, buffer.Buffer[..3]);
        Assert.Equal(13, buffer.WritableSize);
    }

    [Fact]
    public void Arrange_with_nothing_unread_resets_both_ends()
    {
        var buffer = new CircularBuffer(16) { Tail = 10, Head = 10 };
        // A marker that shows no byte is copied when Head equals Tail.
        buffer.Buffer[0] = 42;

        buffer.Arrange();

        Assert.Equal((0, 0), (buffer.Head, buffer.Tail));
        Assert.Equal(42, buffer.Buffer[0]);
    }

    [Fact]
    public void MoveByRead_refuses_more_than_is_readable()
    {
        var buffer = new CircularBuffer(16) { Tail = 4 };
        Assert.False(buffer.MoveByRead(5));
        Assert.Equal(0, buffer.Head);
        Assert.True(buffer.MoveByRead(4));
        Assert.Equal(4, buffer.Head);
    }
}

[Collection(SoloCollection.Name)]
public class CircularBufferLogTests
{
    [Fact]
    public void Reading_or_writing_past_the_ends_logs_an_error_and_changes_nothing()
    {
        using var capture = new LoggerCapture();
        var buffer = new CircularBuffer(8);
        buffer.Buffer[0] = 5;
        buffer.Buffer[1] = 6;
        var target = new byte[4];

        Assert.True(buffer.MoveByWrite(2));
        Assert.False(buffer.Read(target, 0, 3));
        // 8 - 2 leaves 6 writable bytes, so 7 is refused.
        Assert.False(buffer.MoveByWrite(7));
        Assert.Equal((0, 2), (buffer.Head, buffer.Tail));

        // Offset 1 leaves target[0] at 0, which also shows that the refused Read copied nothing.
        Assert.True(buffer.Read(target, 1, 2));
        Assert.Equal(new byte[] { 0, 5, 6, 0 }, target);
        Assert.Equal(2, buffer.Head);

        Assert.Equal(
            [("Error", "No enough data to read!"), ("Error", "No enough space to write!")],
            capture.Lines);
    }
}
