using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>
/// A private X server (Xvfb) of the test's own. It is started with -displayfd, so it reports its
/// display number only once it accepts clients: no polling for the socket, no fixed number that
/// another test run could hold. Disposing it stops the server.
/// </summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process _process;

    private Xvfb(string name, Process process)
    {
        Name = name;
        _process = process;
    }

    /// <summary>The display name, such as ":93".</summary>
    public string Name { get; }

    public static async Task<Xvfb> StartAsync(int width = 1280, int height = 720)
    {
        var start = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (run ./test, which installs it)");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string? number;
        try
        {
            number = await process.StandardOutput.ReadLineAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number))
        {
            Stop(process);
            process.Dispose();
            throw new InvalidOperationException("Xvfb reported no display number");
        }
        return new Xvfb(":" + number.Trim(), process);
    }

    public static Xvfb Start(int width = 1280, int height = 720) => StartAsync(width, height).GetAwaiter().GetResult();

    public void Dispose()
    {
        Stop(_process);
        _process.Dispose();
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }
}
