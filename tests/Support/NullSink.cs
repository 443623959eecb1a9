using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>
/// A PulseAudio null sink of its own for one test, so a recording of its monitor holds only what
/// that test's program played. It goes on the server the test set-up started (PULSE_SERVER, as
/// ./test exports it) or, without one, on a private server started here: as root that needs "-n"
/// with the null-sink and native-protocol modules and a runtime folder of its own.
/// A program plays into it when started with <see cref="Apply"/>'s environment.
/// </summary>
public sealed class NullSink : IDisposable
{
    private readonly Process? _privateServer;
    private readonly string? _privateFolder;
    private readonly string _moduleIndex;

    private NullSink(string server, string runtimeDir, string name, string moduleIndex, Process? privateServer, string? privateFolder)
    {
        Server = server;
        RuntimeDir = runtimeDir;
        Name = name;
        _moduleIndex = moduleIndex;
        _privateServer = privateServer;
        _privateFolder = privateFolder;
    }

    /// <summary>The server as PULSE_SERVER names it.</summary>
    public string Server { get; }

    public string RuntimeDir { get; }

    /// <summary>The sink's name; its monitor is Name + ".monitor".</summary>
    public string Name { get; }

    public static NullSink Open()
    {
        var server = Environment.GetEnvironmentVariable("PULSE_SERVER");
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? Path.GetTempPath();
        Process? privateServer = null;
        string? folder = null;
        if (string.IsNullOrEmpty(server) || !Answers(server, runtime))
        {
            folder = Path.Combine(Path.GetTempPath(), "pivra-pulse-" + Guid.NewGuid().ToString("N")[..8]);
            Directory.CreateDirectory(folder);
            runtime = folder;
            var socket = Path.Combine(folder, "native");
            server = "unix:" + socket;
            privateServer = StartServer(folder, socket);
            var limit = DateTime.UtcNow + TempHost.Timeout;
            while (!Answers(server, runtime))
            {
                if (privateServer.HasExited || DateTime.UtcNow > limit)
                {
                    new NullSink(server, runtime, "", "", privateServer, folder).Dispose();
                    throw new InvalidOperationException("PulseAudio did not start (install pulseaudio and pulseaudio-utils, or run ./test)");
                }
                privateServer.WaitForExit(50); // polls the server's socket; nothing else tells when it listens
            }
        }
        var name = "pivra_test_" + Guid.NewGuid().ToString("N")[..10];
        var (code, index) = Pactl(server, runtime, "load-module", "module-null-sink", "sink_name=" + name, "rate=48000", "channels=2");
        var sink = new NullSink(server, runtime, name, index.Trim(), privateServer, folder);
        if (code == 0) return sink;
        sink.Dispose();
        throw new InvalidOperationException("pactl could not add a null sink: " + index);
    }

    /// <summary>Points a child program at this sink.</summary>
    public void Apply(ProcessStartInfo start)
    {
        start.Environment["PULSE_SERVER"] = Server;
        start.Environment["PULSE_SINK"] = Name;
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        start.Environment.Remove("PIVRA_NO_AUDIO");
    }

    /// <summary>Starts recording the sink's monitor.</summary>
    public SoundRecording Record() => SoundRecording.Start(this);

    private static Process StartServer(string folder, string socket)
    {
        var start = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disable-shm=yes",
                     "--load=module-null-sink sink_name=pivra_null", $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1" })
            start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["HOME"] = folder;
        var p = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool Answers(string server, string runtime) => Pactl(server, runtime, "info").Code == 0;

    internal static (int Code, string Output) Pactl(string server, string runtime, params string[] args)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["PULSE_SERVER"] = server;
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(10000))
            {
                p.Kill();
                return (-1, "pactl timed out");
            }
            return (p.ExitCode, output.Result + error.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, "pactl is missing: " + e.Message);
        }
    }

    public void Dispose()
    {
        if (_moduleIndex.Length > 0 && _moduleIndex.All(char.IsAsciiDigit)) Pactl(Server, RuntimeDir, "unload-module", _moduleIndex);
        if (_privateServer is { } p)
        {
            try { if (!p.HasExited) p.Kill(); p.WaitForExit(5000); }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (_privateFolder is not null)
        {
            try { Directory.Delete(_privateFolder, true); }
            catch (IOException) { }
        }
    }
}
