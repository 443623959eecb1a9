namespace ioframework.Tests.Net;

/// <summary>Sessions of one loop receive one after another into a buffer they share.</summary>
public sealed class SharedReceiveBufferTests
{
    public static TheoryData<int, int> Splits => new()
    {
        // a push of 100 bytes, cut inside its length field, and after its remaining-frames byte
        { 100, 1 },
        { 100, 3 },
        // a push of two frames, cut inside the second frame's length field
        { 6000, 4098 + 1 },
    };

    [Theory]
    [MemberData(nameof(Splits))]
    public void Two_sessions_each_cut_off_mid_frame_in_turn_still_get_their_own_messages_whole(int size, int split)
    {
        using var peer = new RawPeer();
        var (first, firstDispatcher, firstRemote) = Open(peer);
        var (second, secondDispatcher, secondRemote) = Open(peer);
        using var _ = firstRemote;
        using var __ = secondRemote;
        var firstStream = Wire.Frames(Push(size, 0xA1));
        var secondStream = Wire.Frames(Push(size, 0xB2));

        // Each session has received the start of its message before the other receives anything,
        // so each receive lands in the shared buffer between the other's two halves.
        firstRemote.Send(firstStream.AsSpan(0, split));
        WaitUntilUnfinished(first);
        secondRemote.Send(secondStream.AsSpan(0, split));
        WaitUntilUnfinished(second);
        firstRemote.Send(firstStream.AsSpan(split));
        secondRemote.Send(secondStream.AsSpan(split));

        Assert.Equal(Push(size, 0xA1)[1..], firstDispatcher.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(Push(size, 0xB2)[1..], secondDispatcher.Next<RecordingDispatcher.Pushed>().Data);
        Assert.Equal(0, firstDispatcher.Count<RecordingDispatcher.Closed>());
        Assert.Equal(0, secondDispatcher.Count<RecordingDispatcher.Closed>());
        first.Close(SessionCloseReason.Stop);
        second.Close(SessionCloseReason.Stop);
    }

    private static (Session, RecordingDispatcher, System.Net.Sockets.Socket) Open(RawPeer peer)
    {
        var dispatcher = new RecordingDispatcher();
        var (session, remote) = peer.OpenSession(dispatcher);
        dispatcher.Next<RecordingDispatcher.Opened>();
        return (session, dispatcher, remote);
    }

    /// <summary>A push message (pattern byte first) whose payload counts up from <paramref name="seed"/>.</summary>
    private static byte[] Push(int size, byte seed)
    {
        var message = new byte[size];
        for (var i = 1; i < size; i++) message[i] = (byte)(seed + i);
        return message;
    }

    private static void WaitUntilUnfinished(Session session) =>
        Assert.True(SpinWait.SpinUntil(() => NetLoop.Run(() => session.UnfinishedMessageAge > 0), NetLoop.Timeout),
            "the session never saw the start of its message");
}
