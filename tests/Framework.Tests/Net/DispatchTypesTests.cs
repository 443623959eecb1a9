/*
 * Pins down two pieces of the net layer: how a Result is built, copied and read as a bool, and
 * what the two dispatchers do with each callback. The dispatcher tests call the callbacks by hand
 * and check the answers, the call order and the lines a LoggerCapture collects. Where a callback
 * needs a live session, a RawPeer opens one over loopback. They run in the solo collection because
 * the logger they capture is process-wide.
 */
namespace ioframework.Tests.Net;

public class ResultTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, false)]
    [InlineData(65535, false)]
    public void A_result_is_true_only_without_an_error(ushort err, bool truth)
    {
        // Data is set in every case, so only Err can decide the outcome: error 5 is false although
        // a payload came with it.
        var result = new Result(err, [1]);
        Assert.Equal(truth, (bool)result);
    }

    [Fact]
    public void An_absent_result_is_false()
    {
        Result? absent = null;
        // The null itself goes through the conversion to bool, so a missing result reads as a
        // failure instead of throwing.
        Assert.False(absent);
    }

    [Fact]
    public void A_net_error_converts_to_a_bare_result()
    {
        Result r = NetError.SessionClosed;
        Assert.Equal(8, r.Err);
        Assert.Null(r.Data);
        Assert.Null(r.Callback);
        Assert.Null(r.CallbackData);
    }

    [Fact]
    public void A_result_keeps_what_it_is_given_and_a_changed_copy_leaves_it_as_it_was()
    {
        Action<object?> cb = _ => { };
        byte[] data = [1];

        var all = new Result(3, data, cb, "x");
        var withCb = new Result(4, Callback: cb, CallbackData: "y");
        // Copied before the asserts, so the check that withCb still holds "y" would catch a change
        // leaking back from the copy.
        var changed = withCb with { CallbackData = 9 };

        Assert.Equal((3, data, cb, (object?)"x"), (all.Err, all.Data, all.Callback, all.CallbackData));
        Assert.Equal((4, (byte[]?)null, cb, (object?)"y"), (withCb.Err, withCb.Data, withCb.Callback, withCb.CallbackData));
        Assert.Equal(9, changed.CallbackData);
    }
}

[Collection(SoloCollection.Name)]
public class DispatcherTests
{
    [Fact]
    public void The_default_dispatcher_answers_every_request_with_no_handler_and_warns_each_time()
    {
        using var log = new LoggerCapture();
        var dispatcher = new DefaultDispatcher();
        var answers = new List<ushort>();

        // The session is null throughout, so this also requires the default callbacks not to touch
        // it. The answers are read straight after the calls, so each must be given before
        // OnRequest returns.
        dispatcher.OnRequest(null!, [1], r => answers.Add(r.Err));
        dispatcher.OnRequest(null!, [2], r => answers.Add(r.Err));
        dispatcher.OnPush(null!, []);
        dispatcher.OnOpen(null!);
        dispatcher.OnClose(null!, SessionCloseReason.Stop);
        dispatcher.OnError("x");

        Assert.Equal(new ushort[] { 6, 6 }, answers);
        Assert.Equal(
            new[] { "OnRequest", "OnRequest", "OnPush", "OnOpen", "OnClose", "OnError" }
                .Select(op => ("Warn", $"You should override {op}.")),
            log.Lines);
    }

    [Fact]
    public void The_internal_dispatcher_logs_and_calls_the_close_handler_even_without_a_user_dispatcher()
    {
        using var log = new LoggerCapture();
        using var peer = new RawPeer();
        // The session reports to its own RecordingDispatcher, so its real events stay out of the
        // dispatcher under test. Id 3 is what the handler and both log lines must show.
        var (session, remote) = peer.OpenSession(new RecordingDispatcher(), id: 3);
        using var _ = remote;
        var closes = new List<(ushort, SessionCloseReason)>();
        var dispatcher = new InternalDispatcher(null, (ushort id, SessionCloseReason reason) => closes.Add((id, reason)));

        dispatcher.OnOpen(session);
        dispatcher.OnClose(session, SessionCloseReason.PackError);
        dispatcher.OnError("Connection failed, detail ConnectionRefused");

        Assert.Equal([((ushort)3, SessionCloseReason.PackError)], closes);
        Assert.Equal(1, log.CountOf("Debug", "Session:3 connected!"));
        Assert.Equal(1, log.CountOf("Debug", "Session:3 closed by PackError!"));
        Assert.Equal(1, log.CountOf("Error", "Connection failed, detail ConnectionRefused"));
        session.Close(SessionCloseReason.Stop);
    }

    [Fact]
    public void The_user_dispatcher_hears_of_a_close_before_the_close_handler_even_when_it_throws()
    {
        using var log = new LoggerCapture();
        var order = new List<string>();
        var user = new ThrowingOnClose(order);
        var dispatcher = new InternalDispatcher(user, (ushort _, SessionCloseReason _) => order.Add("handler"));
        using var peer = new RawPeer();
        var (session, remote) = peer.OpenSession(new RecordingDispatcher());
        using var _ = remote;

        dispatcher.OnClose(session, SessionCloseReason.ReadError);

        Assert.Equal(["user", "handler"], order);
        // The exception ends up in the log under the callback's name. Had it escaped OnClose, the
        // test would have failed before reaching the order check.
        Assert.Equal(1, log.CountOf("Exception", "OnClose|user failed"));
        session.Close(SessionCloseReason.Stop);
    }

    private sealed class ThrowingOnClose(List<string> order) : DefaultDispatcher
    {
        public override void OnClose(Session session, SessionCloseReason reason)
        {
            // Noted before the throw, or the list would lack the proof that the user was called
            // first.
            order.Add("user");
            throw new InvalidOperationException("user failed");
        }
    }
}
