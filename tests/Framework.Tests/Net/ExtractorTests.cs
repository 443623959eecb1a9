
/*
 * Checks that Extractor rebuilds frames from a byte stream however it is cut. A frame is a
 * two-byte length, low byte first, and then that many bytes, the first normally counting the
 * frames left in the message. Tests write at the buffer's Tail, announce the bytes with
 * MoveByWrite and call Process, which queues finished frames in Packages and raises a running
 * count. Feed repeats this for a whole stream, while a half-received frame stays inside the
 * extractor between calls until it is completed or Reset drops it.
 */
namespace ioframework.Tests.Net;

public class ExtractorTests
{
    /// <summary>Feeds <paramref name="stream"/> to an extractor in pieces, the way receives append to the buffer.</summary>
    private static (List<byte[]> Frames, PackerError Last, int Count) Feed(byte[] stream, IEnumerable<int> pieces)
    {
        var buffer = new CircularBuffer(Session.ReceiveBufferSize);
        var extractor = new Extractor(Session.PackageMaxSize);
        var frames = new List<byte[]>();
        var count = 0;
        var at = 0;
        var last = PackerError.Running;
        foreach (var piece in pieces)
        {
            // A piece is trimmed to what the stream still holds and to what the buffer has room
            // for, so callers may ask for more than is left.
            var n = Math.Min(piece, Math.Min(stream.Length - at, buffer.WritableSize));
            Array.Copy(stream, at, buffer.Buffer, buffer.Tail, n);
            at += n;
            buffer.MoveByWrite(n);
            last = extractor.Process(buffer, ref count);
            // A lone byte may remain because a length field needs two. Body bytes must be taken
            // out as they arrive, even when their frame is incomplete.
            Assert.True(buffer.ReadableSize <= 1, "a piece left more than half a length field unread");
            // Arranging comes after Process, when at most one unread byte has to survive it.
            if (buffer.Overload) buffer.Arrange();
            while (extractor.Packages.Count > 0) frames.Add(extractor.Packages.Dequeue());
            // This exit is what ends the practically endless sequences from Always.
            if (last == PackerError.Failed || at == stream.Length) break;
        }
        return (frames, last, count);
    }

    private static IEnumerable<int> Always(int size) => System.Linq.Enumerable.Repeat(size, int.MaxValue);

    [Fact]
    public void A_frame_arriving_one_byte_at_a_time_is_extracted_once_after_its_last_byte()
    {
        var stream = Wire.Frame(1, 10, 20, 30);
        var buffer = new CircularBuffer(64);
        var extractor = new Extractor(Session.PackageMaxSize);
        var count = 0;
        for (var i = 0; i < stream.Length; i++)
        {
            buffer.Buffer[buffer.Tail] = stream[i];
            buffer.MoveByWrite(1);
            Assert.Equal(PackerError.Running, extractor.Process(buffer, ref count));
            // The stream has six bytes, two of length and four of body, so the queue stays empty
            // for five calls and gains its frame on the sixth.
            Assert.Equal(i == stream.Length - 1 ? 1 : 0, extractor.Packages.Count);
        }
        Assert.Equal(1, count);
        Assert.Equal(new byte[] { 1, 10, 20, 30 }, extractor.Packages.Dequeue());
    }

    [Fact]
    public void Several_frames_in_one_receive_are_all_queued_in_order_by_one_call()
    {
        // The closing 9 is half of a fifth length field. It must neither raise the count nor turn
        // the status into a failure.
        var stream = Wire.Concat(Wire.Frame(1, 1), Wire.Frame(2, 2, 2), Wire.Frame(1), Wire.Frame(1, 4, 4, 4, 4), [9]);

        var (frames, last, count) = Feed(stream, [stream.Length]);

        Assert.Equal(PackerError.Running, last);
        Assert.Equal(4, count);
        Assert.Equal([[1, 1], [2, 2, 2], [1], [1, 4, 4, 4, 4]], frames);
    }

    /// <summary>
    /// A full frame takes 4098 bytes on the wire, so even pieces of 4095 and 4096 end inside frames
    /// and drift further with each one.
    /// </summary>
    public static TheoryData<int> PieceSizes => new() { 1, 2, 3, 7, 1000, 4095, 4096 };

    [Theory]
    [MemberData(nameof(PieceSizes))]
    public void Frames_larger_than_what_remains_in_the_buffer_are_joined_across_receives(int piece)
    {
        // 20,000 bytes make four frames of 4095 and one of 3620, which gives the countdown from 5
        // to 1. A pattern that repeats every 251 bytes does not line up with those sizes, so a
        // misplaced block would show.
        var message = System.Linq.Enumerable.Range(0, 20000).Select(i => (byte)(i % 251)).ToArray();
        var stream = Wire.Frames(message);

        var (frames, last, count) = Feed(stream, Always(piece));

        Assert.Equal(PackerError.Running, last);
        Assert.Equal(5, count);
        Assert.Equal(message, frames.SelectMany(f => f.Skip(1)).ToArray());
        Assert.Equal(new byte[] { 5, 4, 3, 2, 1 }, frames.Select(f => f[0]).ToArray());
    }

    [Fact]
    public void A_split_at_every_offset_of_a_two_frame_stream_yields_the_same_frames()
    {
        var stream = Wire.Concat(Wire.Frame(2, 1, 2, 3, 4, 5), Wire.Frame(1, 6, 7));
        for (var split = 1; split < stream.Length; split++)
        {
            // The first frame takes 8 bytes and the second 5, so the splits include the frame
            // boundary at 8 and the middle of a length field at 1 and 9. Feed trims the second
            // piece to the rest.
            var (frames, _, count) = Feed(stream, [split, stream.Length]);
            Assert.Equal(2, count);
            Assert.Equal([[2, 1, 2, 3, 4, 5], [1, 6, 7]], frames);
        }
    }

    [Fact]
    public void A_length_of_4096_is_accepted_and_a_frame_of_length_0_is_queued_empty()
    {
        var full = new byte[4096];
        full[0] = 1;
        // The bytes 00 10 read low byte first give 4096, the largest length allowed. The last
        // frame lacks even a countdown byte, so whoever reads Packages must expect an empty array.
        var stream = Wire.Concat([0x00, 0x10], full, [0x00, 0x00]);

        var (frames, last, count) = Feed(stream, Always(4096));

        Assert.Equal(PackerError.Running, last);
        Assert.Equal(2, count);
        Assert.Equal(4096, frames[0].Length);
        Assert.Empty(frames[1]);
    }

    [Fact]
    public void Reset_forgets_a_frame_in_progress()
    {
        var buffer = new CircularBuffer(64);
        var extractor = new Extractor(Session.PackageMaxSize);
        var count = 0;
        var partial = Wire.Frame(1, 1, 2, 3)[..4];
        partial.CopyTo(buffer.Buffer, 0);
        buffer.MoveByWrite(partial.Length);
        Assert.Equal(PackerError.Running, extractor.Process(buffer, ref count));

        // Two of four body bytes have been taken in by now. Without the reset, the next frame's
        // length bytes 02 00 would complete the old body as 1, 1, 2, 0.
        extractor.Reset();
        var next = Wire.Frame(1, 9);
        next.CopyTo(buffer.Buffer, buffer.Tail);
        buffer.MoveByWrite(next.Length);

        Assert.Equal(PackerError.Running, extractor.Process(buffer, ref count));
        Assert.Equal(new byte[] { 1, 9 }, extractor.Packages.Single());
    }
}

[Collection(SoloCollection.Name)]
public class ExtractorLogTests
{
    [Fact]
    public void A_length_above_4096_fails_with_the_warning_and_leaves_the_length_unread()
    {
        using var capture = new LoggerCapture();
        var buffer = new CircularBuffer(64);
        var extractor = new Extractor(Session.PackageMaxSize);
        var count = 0;
        // The good frame takes four bytes and 01 10 then reads as 4097, one over the limit. Head
        // staying at 4 shows that the bad length was examined but not consumed, and the earlier
        // frame stays queued despite the failure.
        var stream = Wire.Concat(Wire.Frame(1, 7), [0x01, 0x10, 1, 2, 3]);
        stream.CopyTo(buffer.Buffer, 0);
        buffer.MoveByWrite(stream.Length);

        Assert.Equal(PackerError.Failed, extractor.Process(buffer, ref count));

        Assert.Equal(1, count);
        Assert.Equal(new byte[] { 1, 7 }, extractor.Packages.Single());
        Assert.Equal(4, buffer.Head);
        Assert.Equal([("Warn", "Processing buffer size : 4097 bytes,  bigger than 4096 bytes!")], capture.Lines);
    }
}
