namespace ioframework;

/// <summary>
/// Sending where the loop owns its sockets' readiness: messages queue up and the loop thread
/// writes them without blocking, all that queued in one gathered write, after each drain (or, for
/// messages framed outside a drain, in a job posted behind the jobs already waiting). The socket
/// is armed for writability only when it is full; what it did not take waits, in order, for room.
/// </summary>
public sealed partial class Session
{
    private sealed class FlushJob(Session session) : IJob
    {
        public void Do() => session.Flush();
    }

    private sealed class WritableJob(Session session) : IJob
    {
        public void Do() => session.OnWritable();
    }

    private FlushJob? _flushJob;
    private WritableJob? _writableJob;
    // Under _sendLock: a flush job is posted; a thread is writing a batch it took; the socket is
    // full and armed for writability; bytes of the first queued message the socket already took.
    private bool _flushPosted;
    private bool _writing;
    private bool _waitingWritable;
    private int _headWritten;
    private List<QueuedSend>? _spareSends;
    // Whoever is writing: the frames handed to one write.
    private readonly List<byte[]> _writeFrames = new();
    // Loop thread: a drain is dispatching; what it sends leaves in the write at its end.
    private bool _draining;

    /// <summary>Any thread: queues <paramref name="frames"/> for the loop's next write, within the pending-bytes bound.</summary>
    private void SendOnLoop(byte[] frames, Action<bool>? cb)
    {
        List<QueuedSend>? dropped = null;
        long waiting;
        var post = false;
        lock (_sendLock)
        {
            waiting = _inSocketBytes + _queuedBytes + frames.Length;
            if (waiting <= MaxPendingSendBytes)
            {
                if (_queuedSends is null)
                {
                    _queuedSends = _spareSends ?? new List<QueuedSend>();
                    _spareSends = null;
                }
                _queuedSends.Add(new QueuedSend(frames, cb));
                _queuedBytes += frames.Length;
                if (!_flushPosted && !_waitingWritable && !(_loop.IsRunningHere && _draining))
                    _flushPosted = post = true;
            }
            else
            {
                // The peer is not taking what we send: what waits is let go with the session.
                dropped = _queuedSends;
                _queuedSends = null;
                _queuedBytes = 0;
                _headWritten = 0;
            }
        }
        if (waiting > MaxPendingSendBytes)
        {
            CloseOverflowed(waiting, dropped, cb);
            return;
        }
        if (post) _loop.Enqueue(_flushJob ??= new FlushJob(this));
    }

    /// <summary>Loop thread: writes what has queued; reports what the socket took, keeps the rest for when it has room.</summary>
    private void Flush()
    {
        List<QueuedSend> batch;
        int offset;
        bool closed;
        lock (_sendLock)
        {
            _flushPosted = false;
            if (_writing || _waitingWritable || _queuedSends is not { Count: > 0 }) return;
            batch = _queuedSends;
            _queuedSends = null;
            offset = _headWritten;
            _headWritten = 0;
            closed = IsClosed;
            _inSocketBytes = closed ? 0 : _queuedBytes;
            _queuedBytes = 0;
            _writing = !closed;
        }
        if (closed)
        {
            ReportSent(batch, false);
            return;
        }

        var taken = WriteOnce(batch, ref offset, out var failed, out var errno);
        List<QueuedSend>? late = null;
        var full = false;
        lock (_sendLock)
        {
            _writing = false;
            _inSocketBytes = 0;
            closed = IsClosed;
            if (failed || closed)
            {
                // Queued while this write was under way: it will not be sent either.
                late = _queuedSends;
                _queuedSends = null;
                _queuedBytes = 0;
                _headWritten = 0;
            }
            else if (taken < batch.Count)
            {
                var rest = batch.GetRange(taken, batch.Count - taken);
                long bytes = -offset;
                foreach (var queued in rest) bytes += queued.Frames.Length;
                if (_queuedSends is { } later) rest.AddRange(later);
                _queuedSends = rest;
                _queuedBytes += bytes;
                _headWritten = offset;
                _waitingWritable = full = true;
            }
        }

        if (taken > 0) _loop.Monitor.IncWroted(taken);
        if (failed && !closed)
        {
            Log.Warn("{0} write failed, errno {1}", Name, errno);
            Close(SessionCloseReason.WriteError);
        }
        if (full) ArmWritable();
        for (var i = 0; i < batch.Count; i++)
        {
            if (i < taken) batch[i].Callback?.Invoke(true);
            else if (failed || closed) batch[i].Callback?.Invoke(false);
        }
        if (late is not null) ReportSent(late, false);
        if (!full)
        {
            batch.Clear();
            lock (_sendLock) _spareSends ??= batch;
        }
    }

    /// <summary>Loop thread: the socket is full; the loop flushes again once it has room.</summary>
    private void ArmWritable()
    {
        var socket = UnderlineSocket;
        var poller = _loop.Poller;
        if (socket is null || poller is null || IsClosed) return;
        if (!poller.ArmWritable(socket, PollKey(poller), ref _pollAdded) && !IsClosed)
            Close(SessionCloseReason.WriteError);
    }

    /// <summary>Loop thread: the poller saw room in the socket.</summary>
    private void OnReadyToWrite() => _loop.Enqueue(_writableJob ??= new WritableJob(this));

    private void OnWritable()
    {
        lock (_sendLock) _waitingWritable = false;
        Flush();
    }

    /// <summary>
    /// Closing thread, loop with a poller, before the socket is shut down: what queued goes to the
    /// socket in one write as far as it has room; each message's callback then learns on the loop
    /// whether it went out.
    /// </summary>
    private void WriteQueuedBeforeClose()
    {
        List<QueuedSend> batch;
        int offset;
        lock (_sendLock)
        {
            if (_writing || _queuedSends is not { Count: > 0 }) return;
            batch = _queuedSends;
            _queuedSends = null;
            offset = _headWritten;
            _headWritten = 0;
            _inSocketBytes = _queuedBytes;
            _queuedBytes = 0;
            _writing = true;
        }
        var taken = WriteOnce(batch, ref offset, out _, out _);
        lock (_sendLock)
        {
            _writing = false;
            _inSocketBytes = 0;
        }
        if (taken > 0) _loop.Monitor.IncWroted(taken);
        _loop.Enqueue(() =>
        {
            for (var i = 0; i < batch.Count; i++) batch[i].Callback?.Invoke(i < taken);
        });
    }

    /// <summary>
    /// The writer (holding <see cref="_writing"/>): one non-blocking gathered write of the batch from
    /// <paramref name="offset"/> into its first message, more only past the most arrays one write
    /// takes. The messages the socket took whole; <paramref name="offset"/> ends as the bytes it took
    /// of the next one.
    /// </summary>
    private int WriteOnce(List<QueuedSend> batch, ref int offset, out bool failed, out int errno)
    {
        errno = 0;
        var socket = UnderlineSocket;
        if (socket is null)
        {
            failed = true;
            return 0;
        }
        try
        {
            if (socket.Blocking) socket.Blocking = false;
        }
        catch (ObjectDisposedException)
        {
            failed = true;
            return 0;
        }

        var taken = 0;
        failed = false;
        try
        {
            while (taken < batch.Count)
            {
                _writeFrames.Clear();
                for (var i = taken; i < batch.Count && _writeFrames.Count < GatheredWrite.MaxSegments; i++)
                    _writeFrames.Add(batch[i].Frames);
                var end = taken + _writeFrames.Count;
                var written = GatheredWrite.Write(socket, _writeFrames, offset, out errno);
                if (written < 0)
                {
                    failed = true;
                    return taken;
                }
                while (taken < end)
                {
                    var left = batch[taken].Frames.Length - offset;
                    if (written < left)
                    {
                        offset += (int)written;
                        return taken;
                    }
                    written -= left;
                    offset = 0;
                    taken++;
                }
            }
            return taken;
        }
        finally
        {
            _writeFrames.Clear();
        }
    }
}
