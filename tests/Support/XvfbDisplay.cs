using System.Diagnostics;

namespace Pivra.TestSupport;

/// <summary>
/// An X display of the test's own (a private Xvfb, 1280 x 720), so that a window test's clicks and
/// pixel probes meet only the window it started, whatever else runs on the shared display.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _xvfb;

    private XvfbDisplay(string name, Process xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public const int Width = 1280, Height = 720;

    /// <summary>The display as DISPLAY names it, ":N".</summary>
    public string Name { get; }

    public static XvfbDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {Width}x{Height}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start (install xvfb or run ./test)");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TempHost.Timeout) || string.IsNullOrWhiteSpace(number.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb reported no display number");
        }
        return new XvfbDisplay(":" + number.Result.Trim(), xvfb);
    }

    /// <summary>Runs an X client (xdotool, import) on this display; its standard output, or a failure naming it.</summary>
    public byte[] Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var p = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        using var output = new MemoryStream();
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TempHost.Timeout))
        {
            p.Kill();
            throw new TimeoutException(program + " " + string.Join(' ', args) + " did not finish");
        }
        copy.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.ToArray();
    }

    /// <summary>The screen as it is now, read through ImageMagick's import as raw 8-bit RGB.</summary>
    public ScreenImage Capture() => new(Run("import", "-window", "root", "-depth", "8", "rgb:-"), Width, Height);

    /// <summary>Reads the screen until <paramref name="shows"/> holds, for at most 30 s; a window draws a frame at a time.</summary>
    public ScreenImage WaitForScreen(string what, Func<ScreenImage, bool> shows)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (true)
        {
            var screen = Capture();
            if (shows(screen)) return screen;
            if (DateTime.UtcNow >= limit) throw new TimeoutException(what + " did not appear");
            Thread.Sleep(50); // the screen gives no signal of its own: it is read again
        }
    }

    public void Dispose()
    {
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

/// <summary>A screen as rows of 8-bit RGB pixels, top row first.</summary>
public sealed class ScreenImage
{
    private readonly byte[] _rgb;

    public ScreenImage(byte[] rgb, int width, int height)
    {
        if (rgb.Length != width * height * 3)
            throw new InvalidDataException($"{rgb.Length} bytes are not a {width} x {height} RGB screen");
        (_rgb, Width, Height) = (rgb, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at (x, y), top-left origin, as 0xRRGGBB.</summary>
    public int Pixel(int x, int y)
    {
        var at = (y * Width + x) * 3;
        return (_rgb[at] << 16) | (_rgb[at + 1] << 8) | _rgb[at + 2];
    }

    /// <summary>Whether the colour at (x, y) is within <paramref name="tolerance"/> of 0xRRGGBB in every channel.</summary>
    public bool Near(int x, int y, int rgb, int tolerance = 8)
    {
        var p = Pixel(x, y);
        for (var shift = 0; shift <= 16; shift += 8)
            if (Math.Abs(((p >> shift) & 0xFF) - ((rgb >> shift) & 0xFF)) > tolerance) return false;
        return true;
    }
}
