using System.Diagnostics;
using Google.Protobuf;
using ioframework;
using Pivra.Server.Protocol;

namespace Pivra.LoadBots;

/// <summary>
/// One bot client over TCP, all of it on the run's loop thread: it logs in, sits down, keeps the
/// fish it hears of, fires at one a few times a second and counts its chips as it goes from the
/// server's verdicts on its bullets (a catch, a miss, a refund); at the end it waits for its last
/// bullets, leaves and compares its count with the server's.
/// </summary>
internal sealed class LoadClient : IDispatcher
{
    private readonly int _index;
    private readonly string _deviceId;
    private readonly LoadRun _run;
    private Client _client;
    private readonly Random _random;
    private readonly Stopwatch _sinceClock = new();
    private readonly Dictionary<int, Fish> _fish = new();
    private readonly Action _shoot;
    private TimerWrapper? _shooting;
    private Session? _session;
    private TableInfo? _table;
    private long _clockAt;
    private long _chips;
    private long _cost;
    private bool _leaving;
    private readonly HashSet<long> _flying = new();
    private int _firing;
    private Action? _leaveWhenSettled;
    private string _token = "";
    private int _gateway;
    private readonly Stopwatch _outage = new();
    private bool _gatewayLost;
    private int _outstanding;

    public LoadClient(int index, string deviceId, LoadRun run)
    {
        _index = index;
        _deviceId = deviceId;
        _run = run;
        _random = new Random(index * 7919 + 1);
        _shoot = Shoot;
        _gateway = index;
        _client = NewClient();
    }

    private Client NewClient() => new(new Client.Config
    {
        Host = _run.Settings.Host, Port = _run.Settings.PortOf(_gateway), AutoReconnectEnabled = false, Dispatcher = this, Loop = _run.Loop,
    });

    public string DeviceId => _deviceId;

    public long TableId => _table?.TableId ?? 0;
    public bool Seated => _table is not null;

    /// <summary>Chips the server answered the leaving with; null until then.</summary>
    public long? FinalChips { get; private set; }

    /// <summary>Start chips − costs + rewards, as this client counted them.</summary>
    public long CountedChips { get; private set; }

    public void Start() => _client.Start();

    /// <summary>Stops firing and leaves the table; <paramref name="done"/> runs once the answer is in.</summary>
    public void Leave(Action done)
    {
        _leaving = true;
        _shooting?.Stop();
        if (_session is null || _table is null)
        {
            done();
            return;
        }
        // With failover a bullet of a table that died is never settled; the leave settles the rest itself.
        if (!_run.Settings.Failover && (_firing > 0 || _flying.Count > 0))
        {
            _leaveWhenSettled = () => Leave(done);
            return;
        }
        Call(new Request { LeaveTable = new LeaveTableRequest() }, "leave", reply =>
        {
            FinalChips = reply.LeaveTable.Chips;
            done();
        }, _ => done());
    }

    public void Stop() => _client.Stop();

    public void OnOpen(Session session)
    {
        _session = session;
        Call(new Request { Login = new LoginRequest { DeviceId = _deviceId, Nickname = "load" + _index, Token = _token } }, "login", login =>
        {
            if (login.Login.Created) _token = login.Login.Token;
            _chips = login.Login.Profile.Chips;
            if (!_outage.IsRunning) CountedChips = _chips;
            Enter();
        }, Retry);
    }

    /// <summary>Sits down and starts shooting.</summary>
    private void Enter()
    {
        _shooting?.Stop();
        Call(new Request { EnterTable = new EnterTableRequest { GameId = _run.Settings.Game } }, "enter", enter =>
        {
            {
                _table = enter.EnterTable;
                _chips = _table.Chips;
                SetClock(_table.Now);
                foreach (var fish in _table.Fish) _fish[fish.Id] = fish;
                var levels = _table.Rules.BetLevels;
                _cost = levels.Count > 0 ? levels[_random.Next(Math.Min(levels.Count, 3))] : _table.Rules.MinCost;
                var period = (uint)Math.Max(1, 1000 / _run.Settings.ShotsPerSecond);
                _shooting = TimerWrapper.Create(_shoot, (uint)_random.Next(1, (int)period + 1), period);
                _shooting.Start();
            }
        }, Retry);
    }

    public void OnClose(Session session, SessionCloseReason reason)
    {
        _session = null;
        _shooting?.Stop();
        if (_leaving) return;
        if (_run.Settings.Failover) Reconnect(gatewayLost: reason != SessionCloseReason.Stop);
        else _run.Error($"client {_index}: closed by {reason}");
    }

    public void OnError(string msg)
    {
        if (_leaving) return;
        if (_run.Settings.Failover) Reconnect(gatewayLost: true);
        else _run.Error($"client {_index}: {msg}");
    }

    /// <summary>With failover, a login or a sitting down refused while the cluster settles ends this connection, and the next gateway is tried.</summary>
    private Action<Error>? Retry => _run.Settings.Failover ? _ => _session?.Close(SessionCloseReason.Stop) : null;

    /// <summary>To the next gateway, a little later; the bullets it had in flight are its old table's to settle (or refund).</summary>
    private void Reconnect(bool gatewayLost)
    {
        if (!_outage.IsRunning) _outage.Restart();
        _gatewayLost |= gatewayLost;
        // a closed session never answers what it was asked
        _run.Abandoned(_outstanding);
        _outstanding = 0;
        _table = null;
        _flying.Clear();
        _firing = 0;
        _gateway++;
        TimerWrapper.Create(() =>
        {
            if (_leaving) return;
            _client = NewClient();
            _client.Start();
        }, 100).Start();
    }

    public void OnRequest(Session session, byte[] data, Action<Result> cb) => cb(NetError.NoHandler);

    public void OnPush(Session session, byte[] data)
    {
        Push push;
        try
        {
            push = Push.Parser.ParseFrom(data);
        }
        catch (InvalidProtocolBufferException e)
        {
            _run.Error($"client {_index}: a push that is not a Push: {e.Message}");
            return;
        }
        if (push.Now > TableNow) SetClock(push.Now);
        switch (push.BodyCase)
        {
            case Push.BodyOneofCase.FishSpawned:
                _fish[push.FishSpawned.Fish.Id] = push.FishSpawned.Fish;
                break;
            case Push.BodyOneofCase.FishCaught:
                _fish.Remove(push.FishCaught.FishId);
                if (Settled(push.FishCaught.BulletId, push.FishCaught.Chips, push.FishCaught.Reward)) _run.Hit(caught: true);
                break;
            case Push.BodyOneofCase.BulletHit:
                if (Settled(push.BulletHit.BulletId, null, 0)) _run.Hit(caught: false);
                break;
            case Push.BodyOneofCase.BulletExpired:
                if (Settled(push.BulletExpired.BulletId, push.BulletExpired.Chips, push.BulletExpired.Refund)) _run.Refund();
                break;
            case Push.BodyOneofCase.WaveStarted:
                _fish.Clear();
                break;
        }
    }

    /// <summary>A verdict on a bullet: counted when it is one of this client's.</summary>
    private bool Settled(long bullet, long? chips, long paid)
    {
        if (!_flying.Remove(bullet)) return false;
        if (chips is { } after) _chips = after;
        CountedChips += paid;
        if (_firing == 0 && _flying.Count == 0 && _leaveWhenSettled is { } leave)
        {
            _leaveWhenSettled = null;
            leave();
        }
        return true;
    }

    private long TableNow => _clockAt + _sinceClock.ElapsedMilliseconds;

    private void SetClock(long now)
    {
        _clockAt = now;
        _sinceClock.Restart();
    }

    private void Shoot()
    {
        if (_leaving || _table is null || _session is null || _chips < _cost) return;
        var now = TableNow;
        var seat = _table.Seats[_table.Seat];
        var gone = new List<int>();
        Fish? target = null;
        var seen = 0;
        foreach (var fish in _fish.Values)
        {
            if (fish.SpawnedAt + fish.Duration < now) gone.Add(fish.Id);
            else if (TableGeometry.FishAt(fish, now + 300) is { } p && p.X > 0 && p.X < _table.Width && p.Y > 0 && p.Y < _table.Height
                && _random.Next(++seen) == 0) target = fish;
        }
        foreach (var id in gone) _fish.Remove(id);
        if (target is null) return;

        var angle = Lead(seat, target, now);
        // A cannon fires into the table only: a fish that will be past the own edge is let go.
        var resting = seat.Cannon.Y == 0 ? 90 : -90;
        if (Math.Cos((angle - resting) * Math.PI / 180) <= 0.01) return;
        var cost = _cost;
        _run.Shot();
        _firing++;
        Call(new Request { Fire = new FireRequest { Angle = angle, Cost = cost } }, "fire", reply =>
        {
            _firing--;
            _chips = reply.Fire.Chips;
            CountedChips -= cost;
            _flying.Add(reply.Fire.BulletId);
            if (_outage.IsRunning)
            {
                _run.Outage(_outage.Elapsed, _gatewayLost);
                _outage.Reset();
                _gatewayLost = false;
            }
        }, error =>
        {
            _firing--;
            // A table being started again elsewhere answers a moment of these; the client waits them out.
            if (_run.Settings.Failover && error is Error.HandlerFailed or Error.NotAtTable or Error.StorageUnavailable)
            {
                if (!_outage.IsRunning) _outage.Restart();
                // its table started again elsewhere and its seat went to another: it sits down again
                if (error == Error.NotAtTable && _table is not null)
                {
                    _table = null;
                    _flying.Clear();
                    Enter();
                }
                return;
            }
            if (error == Error.TooFast) _run.RefusedAsTooFast();
            else _run.Error($"client {_index}: fire answered {error}");
        });
    }

    /// <summary>
    /// Finds the aim by repetition: take the fish's point, work out the flight time there, then
    /// look where the fish will be after that time. At speed 1000, a fish 500 away gives 500 ms, so
    /// the next round looks 500 ms ahead. If the fish has no point then, the previous one stands;
    /// the initial point gives 90 degrees.
    /// </summary>
    private float Lead(SeatInfo seat, Fish fish, long now)
    {
        var flight = 0.0;
        var target = (X: (double)seat.Cannon.X, Y: (double)seat.Cannon.Y + 1);
        for (var round = 0; round < 4; round++)
        {
            if (TableGeometry.FishAt(fish, now + (long)flight) is { } p) target = p;
            flight = Math.Sqrt(Math.Pow(target.X - seat.Cannon.X, 2) + Math.Pow(target.Y - seat.Cannon.Y, 2)) / _table!.Rules.BulletSpeed * 1000;
        }
        return (float)(Math.Atan2(target.Y - seat.Cannon.Y, target.X - seat.Cannon.X) * 180 / Math.PI);
    }

    /// <summary>Sends a request; an error answer is the run's error unless <paramref name="refused"/> takes it.</summary>
    private void Call(Request request, string what, Action<Reply> answered, Action<Error>? refused = null)
    {
        if (_session is not { } session) return;
        _run.Asked();
        _outstanding++;
        session.Request(request.ToByteArray(), result =>
        {
            _outstanding--;
            _run.Answered();
            if (result.Err == 0 && result.Data is { } data)
            {
                answered(Reply.Parser.ParseFrom(data));
                return;
            }
            if (refused is not null) refused((Error)result.Err);
            else if (!_leaving || what == "leave") _run.Error($"client {_index}: {what} answered {(Error)result.Err}");
        });
    }
}
