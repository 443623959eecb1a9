using System.Diagnostics;
using System.Runtime.InteropServices;
using Pivra.TestSupport;

namespace Pivra.EndToEnd.Tests.Window;

/// <summary>
/// An X display of the test's own (Xvfb, 1280 × 720, which reports its number once it takes
/// clients), so no other window can catch its clicks; with what a person does at it: xdotool for
/// the mouse, the keyboard and the window's size, a capture of the screen, and a window close as
/// the close button sends it.
/// </summary>
internal sealed class PrivateX : IDisposable
{
    public const int Width = XvfbDisplay.Width, Height = XvfbDisplay.Height;
    private readonly XvfbDisplay _xvfb;

    private PrivateX(XvfbDisplay xvfb) => _xvfb = xvfb;

    public string Name => _xvfb.Name;

    public static Task<PrivateX> StartAsync() => Task.FromResult(new PrivateX(XvfbDisplay.Start()));

    /// <summary>Runs xdotool on this display with the arguments; its output.</summary>
    public async Task<string> XdotoolAsync(params string[] args)
    {
        var (code, output, errors) = await RunAsync("xdotool", args);
        if (code != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({code}): {errors}");
        return Text(output).Trim();
    }

    /// <summary>The window of that exact title, waiting until it is mapped.</summary>
    public async Task<string> FindWindowAsync(string title) =>
        (await XdotoolAsync("search", "--sync", "--onlyvisible", "--name", "^" + title + "$")).Split('\n')[0].Trim();

    /// <summary>The whole screen as rows of RGB pixels, top row first.</summary>
    public async Task<Picture> CaptureAsync()
    {
        var (code, output, errors) = await RunAsync("import", "-window", "root", "-depth", "8", "rgb:-");
        if (code != 0 || output.Length != Width * Height * 3)
            throw new InvalidOperationException($"the screen capture failed ({code}, {output.Length} bytes): {errors}");
        return new Picture(output, Width, Height);
    }

    /// <summary>Asks the window to close, as its close button does (WM_DELETE_WINDOW).</summary>
    public void Close(string window)
    {
        var display = X.XOpenDisplay(Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open " + Name);
        try
        {
            var message = new byte[192];
            var id = nuint.Parse(window);
            BitConverter.TryWriteBytes(message.AsSpan(0), 33); // ClientMessage
            BitConverter.TryWriteBytes(message.AsSpan(32), (ulong)id);
            BitConverter.TryWriteBytes(message.AsSpan(40), (ulong)X.XInternAtom(display, "WM_PROTOCOLS", false));
            BitConverter.TryWriteBytes(message.AsSpan(48), 32);
            BitConverter.TryWriteBytes(message.AsSpan(56), (ulong)X.XInternAtom(display, "WM_DELETE_WINDOW", false));
            if (X.XSendEvent(display, id, false, 0, message) == 0) throw new InvalidOperationException("the close request was not sent");
            X.XFlush(display);
        }
        finally { X.XCloseDisplay(display); }
    }

    private async Task<(int Code, byte[] Output, string Errors)> RunAsync(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start (run ./test, which installs it)");
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        await copy;
        return (process.ExitCode, output.ToArray(), await errors);
    }

    private static string Text(byte[] bytes) => System.Text.Encoding.UTF8.GetString(bytes);

    public void Dispose() => _xvfb.Dispose();

    private static class X
    {
        [DllImport("libX11.so.6")] public static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] public static extern nuint XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);
        [DllImport("libX11.so.6")] public static extern int XSendEvent(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] message);
        [DllImport("libX11.so.6")] public static extern int XFlush(IntPtr display);
    }
}

/// <summary>A captured screen: RGB pixels, top row first.</summary>
internal sealed class Picture(byte[] rgb, int width, int height)
{
    public int Width => width;
    public int Height => height;

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            var i = (y * width + x) * 3;
            return (rgb[i], rgb[i + 1], rgb[i + 2]);
        }
    }

    /// <summary>How many pixels of the rectangle pass <paramref name="test"/>.</summary>
    public int Count(int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, top); y < Math.Min(height, bottom); y++)
            for (var x = Math.Max(0, left); x < Math.Min(width, right); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    /// <summary>Whether the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, int r, int g, int b, int tolerance = 24)
    {
        var p = this[x, y];
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }
}
