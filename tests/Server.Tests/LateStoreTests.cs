using System.Net;
using Pivra.Server.Protocol;

namespace Pivra.Server.Tests;

/// <summary>An account store that answers later, on another thread, as a database across the network does.</summary>
public class LateStoreTests
{
    [Fact]
    public void Logins_whose_store_answers_on_another_thread_go_on_on_the_loop_and_the_requests_behind_them_wait_their_turn()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        // Filled by the factory when the server wraps its store; the asserts on the recorded calls
        // need it.
        LateAccounts? late = null;
        var server = new DemoServer(new DemoServerOptions { DataFolder = folder, Bots = 0 }, store => late = new LateAccounts(store));
        try
        {
            var port = server.Start(new IPEndPoint(IPAddress.Loopback, 0));
            using var first = Peer.Connect(port);
            var login = new Request { Login = new LoginRequest { DeviceId = "late" } };
            // All three go out without waiting for an answer, so the last two reach the server
            // while the login may still be waiting for its store.
            var answers = first.CallAll(login, new Request { Profile = new ProfileRequest() }, new Request { EnterTable = new EnterTableRequest { GameId = 1 } });
            Assert.Equal([Request.BodyOneofCase.Login, Request.BodyOneofCase.Profile, Request.BodyOneofCase.EnterTable], answers.Select(a => a.Request.BodyCase));
            Assert.All(answers, a => Assert.Equal(Error.Ok, a.Err));
            var created = answers[0].Reply.Login;
            Assert.True(created.Created);
            Assert.Equal(created.Profile.PlayerId, answers[1].Reply.Profile.PlayerId);

            // The same account on a second connection: found, its login recorded, the first connection replaced, its chips read again.
            using var second = Peer.Connect(port);
            var again = second.CallAll(new Request { Login = new LoginRequest { DeviceId = "late", Token = created.Token } }, new Request { Profile = new ProfileRequest() });
            Assert.Equal((Error.Ok, Error.Ok), (again[0].Err, again[1].Err));
            Assert.Equal((created.Profile.PlayerId, created.Profile.Chips), (again[1].Reply.Profile.PlayerId, again[1].Reply.Profile.Chips));
            first.WaitPush(p => p.Notice?.Kind == Notice.Types.Kind.Replaced);
            first.WaitClosed();

            // The first login makes the first two calls, finding no account and creating one; the
            // second login makes the other three. The profile and table requests add none.
            Assert.Equal(["FindByDevice", "Create", "FindByDevice", "RecordLogin", "Find"], late!.Calls.Select(c => c.Call));
            // Create and RecordLogin follow an awaited look-up, so their thread name shows that
            // the handler resumed on the loop and not on the pool thread that gave the answer.
            Assert.All(late.Calls, c => Assert.Equal("demo server loop", c.Thread));
        }
        finally
        {
            server.Stop();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_request_whose_handling_fails_is_answered_as_failed_and_the_connection_goes_on()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pivra-server-tests", Guid.NewGuid().ToString("N"));
        var server = new DemoServer(new DemoServerOptions { DataFolder = folder, Bots = 0 }, store => new FaultyOnce(store));
        try
        {
            var port = server.Start(new IPEndPoint(IPAddress.Loopback, 0));
            using var peer = Peer.Connect(port);
            // The second login is already on its way when the first one fails, so it also shows
            // that a failure does not block the requests queued behind it.
            var answers = peer.CallAll(new Request { Login = new LoginRequest { DeviceId = "faulty" } }, new Request { Login = new LoginRequest { DeviceId = "faulty" } });

            Assert.Equal((Error.HandlerFailed, Error.Ok), (answers[0].Err, answers[1].Err));
            // A new account here means that the failed attempt left none behind for this device.
            Assert.True(answers[1].Reply.Login.Created);
        }
        finally
        {
            server.Stop();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The file's store, whose first look-up fails as a fault in the code would (not the store's), after the caller went on to await it.</summary>
    private sealed class FaultyOnce(AccountStore store) : IAccountStore
    {
        private int _calls;

        public async ValueTask<Account?> FindByDeviceAsync(string deviceId)
        {
            // Yielding first hands the caller an unfinished task, so the exception reaches it
            // through the await and not from a task already failed on return.
            await Task.Yield();
            // The count goes from 0 to 1 on the first look-up, which throws; the second sees 2 and
            // reaches the store.
            if (Interlocked.Increment(ref _calls) == 1) throw new InvalidOperationException("a fault in the code");
            return store.FindByDevice(deviceId);
        }

        public ValueTask<Account?> FindAsync(long id) => new(store.Find(id));
        public ValueTask<Account> CreateAsync(string deviceId, string nickname, byte[] tokenHash, long chips) => new(store.Create(deviceId, nickname, tokenHash, chips));
        public ValueTask RecordLoginAsync(long id, string nickname)
        {
            store.RecordLogin(id, nickname);
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>The file's store, each answer given on a pool thread after the caller returned; records who called from which thread.</summary>
    private sealed class LateAccounts(AccountStore store) : IAccountStore
    {
        public List<(string Call, string? Thread)> Calls { get; } = new();

        public ValueTask<Account?> FindByDeviceAsync(string deviceId) => Later("FindByDevice", () => store.FindByDevice(deviceId));
        public ValueTask<Account?> FindAsync(long id) => Later("Find", () => store.Find(id));
        public ValueTask<Account> CreateAsync(string deviceId, string nickname, byte[] tokenHash, long chips) => Later("Create", () => store.Create(deviceId, nickname, tokenHash, chips));
        /// <summary>
        /// Later needs a result type, so the work returns a dummy 0 and the task is passed on as
        /// one without a result.
        /// </summary>
        public ValueTask RecordLoginAsync(long id, string nickname) => new(Later("RecordLogin", () => { store.RecordLogin(id, nickname); return 0; }).AsTask());

        /// <summary>The answer comes from a pool thread, started by a job the loop runs after the caller's: the caller has surely gone on to await it.</summary>
        private ValueTask<T> Later<T>(string call, Func<T> work)
        {
            // The thread is noted here, before any hop, because it is the caller's thread that the
            // test checks.
            lock (Calls) Calls.Add((call, Thread.CurrentThread.Name));
            // The context is read on the caller's thread; a call made where there is none fails at
            // once.
            var loop = SynchronizationContext.Current ?? throw new InvalidOperationException("the store was called off the loop");
            // Keeps the code waiting for the answer from running inside SetResult on the pool
            // thread.
            var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            loop.Post(_ => Task.Run(() =>
            {
                // A failure must be passed into the answer: nobody watches the Task.Run task, so
                // an exception lost there would leave the caller waiting for ever.
                try
                {
                    answer.SetResult(work());
                }
                catch (Exception e)
                {
                    answer.SetException(e);
                }
            }), null);
            return new ValueTask<T>(answer.Task);
        }
    }
}
