using System.Diagnostics;
using PivraEngine;

namespace Pivra.TestSupport;

/// <summary>
/// A headless engine host on folders of its own below the temporary folder (data root "data",
/// packaged files "package", application folder "app"), with every engine log message captured
/// from before the host exists. Disposing it shuts the host down and deletes the folders it made.
/// </summary>
public sealed class TempHost : IDisposable
{
    /// <summary>How long a test waits for anything before it fails.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public const float Frame = 1f / 30f;

    private readonly bool _ownsRoot;

    /// <param name="root">An earlier host's folders to run on (they then stay when this one ends); new ones when none.</param>
    /// <param name="package">A packaged-files folder elsewhere, left alone at the end.</param>
    public TempHost(string? root = null, string version = "1.0.0", string? package = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "pivra-test-" + Guid.NewGuid().ToString("N"));
        DataRoot = Path.Combine(Root, "data");
        Package = package ?? Path.Combine(Root, "package");
        AppFolder = Path.Combine(Root, "app");
        Version = version;
        Log = new EngineLogCapture();
        Host = NewHost();
    }

    public string Version { get; }

    public string Root { get; }

    public string DataRoot { get; }

    public string Package { get; }

    public string AppFolder { get; }

    public EngineHost Host { get; private set; }

    public EngineLogCapture Log { get; }

    /// <summary>Shuts the host down and starts a new one on the same folders (a restart of the program).</summary>
    public EngineHost Restart()
    {
        Host.Dispose();
        return Host = NewHost();
    }

    private EngineHost NewHost() => new(new EngineOptions
    {
        PersistentDataPath = DataRoot,
        StreamingAssetsPath = Package,
        DataPath = AppFolder,
        Version = Version,
        LogToStandardOutput = false,
    });

    public void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++) Host.Step(delta);
    }

    /// <summary>
    /// Steps frames of <paramref name="delta"/> until <paramref name="condition"/> holds (checked after
    /// each frame); throws after <see cref="Timeout"/>. Between frames it waits for the host's
    /// background work when only that is left to do, so it never spins on a loaded machine.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, float delta = Frame, TimeSpan? timeout = null)
    {
        if (!Host.RunUntil(condition, delta, timeout ?? Timeout)) throw new TimeoutException("timed out waiting for " + what);
    }

    /// <summary>
    /// The same for work that reaches the main thread from outside the host (a socket, another
    /// loop): between frames, unless <paramref name="busy"/> says main-thread work is already queued,
    /// it waits for <paramref name="wake"/>, at most <paramref name="idle"/> (one frame's time by
    /// default, so engine time never runs ahead of real time while the test waits for the outside;
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> when only the outside moves the test on).
    /// <paramref name="state"/> describes what was seen, for the failure message.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, WaitHandle wake, Func<bool>? busy = null,
        float delta = Frame, TimeSpan? timeout = null, TimeSpan? idle = null, Func<string>? state = null)
    {
        if (!TryRunUntil(condition, wake, busy, delta, timeout, idle))
            throw new TimeoutException("timed out waiting for " + what + (state is null ? "" : "; " + state()));
    }

    /// <summary><see cref="RunUntil(Func{bool}, string, WaitHandle, Func{bool}?, float, TimeSpan?, TimeSpan?, Func{string}?)"/>,
    /// answering whether the condition came to hold in time.</summary>
    public bool TryRunUntil(Func<bool> condition, WaitHandle wake, Func<bool>? busy = null,
        float delta = Frame, TimeSpan? timeout = null, TimeSpan? idle = null)
    {
        var limit = Stopwatch.StartNew();
        var max = timeout ?? Timeout;
        var longest = idle ?? TimeSpan.FromSeconds(delta);
        while (true)
        {
            Host.Step(delta);
            if (condition()) return true;
            var left = max - limit.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            if (busy?.Invoke() != true) wake.WaitOne(longest == System.Threading.Timeout.InfiniteTimeSpan || longest > left ? left : longest);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        if (!_ownsRoot) return;
        try { Directory.Delete(Root, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
