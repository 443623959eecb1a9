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

    /// <summary>The display as DISPLAY names it, ":N".</summary>
    public string Name { get; }

    public static XvfbDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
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

    /// <summary>Runs an X client (xdotool, xwd) on this display; its standard output, or a failure naming it.</summary>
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

    /// <summary>The screen as it is now, read through xwd.</summary>
    public ScreenImage Capture() => ScreenImage.FromXwd(Run("xwd", "-root", "-silent"));

    public void Dispose()
    {
        try { if (!_xvfb.HasExited) _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

/// <summary>A screen read from an X window dump (a TrueColor ZPixmap, as Xvfb gives it).</summary>
public sealed class ScreenImage
{
    private readonly byte[] _data;
    private readonly int _offset, _bytesPerLine, _bytesPerPixel;
    private readonly bool _lsbFirst;
    private readonly uint _red, _green, _blue;

    private ScreenImage(byte[] data, int offset, int width, int height, int bytesPerLine, int bytesPerPixel, bool lsbFirst, uint red, uint green, uint blue)
    {
        (_data, _offset, Width, Height, _bytesPerLine, _bytesPerPixel, _lsbFirst, _red, _green, _blue) =
            (data, offset, width, height, bytesPerLine, bytesPerPixel, lsbFirst, red, green, blue);
    }

    public int Width { get; }

    public int Height { get; }

    public static ScreenImage FromXwd(byte[] xwd)
    {
        uint Field(int i) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(i * 4));
        var headerSize = (int)Field(0);
        if (Field(1) != 7 || Field(2) != 2) throw new InvalidDataException("not a version 7 ZPixmap window dump");
        var bitsPerPixel = (int)Field(11);
        if (bitsPerPixel is not (24 or 32)) throw new InvalidDataException($"{bitsPerPixel} bits per pixel");
        var colors = (int)Field(19);
        return new ScreenImage(xwd, headerSize + colors * 12, (int)Field(4), (int)Field(5), (int)Field(12), bitsPerPixel / 8,
            Field(7) == 0, Field(14), Field(15), Field(16));
    }

    /// <summary>The colour at (x, y), top-left origin, as 0xRRGGBB.</summary>
    public int Pixel(int x, int y)
    {
        var at = _offset + y * _bytesPerLine + x * _bytesPerPixel;
        uint value = 0;
        for (var i = 0; i < _bytesPerPixel; i++)
            value |= (uint)_data[at + i] << (8 * (_lsbFirst ? i : _bytesPerPixel - 1 - i));
        static int Channel(uint v, uint mask) => mask == 0 ? 0 : (int)((v & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
        return (Channel(value, _red) << 16) | (Channel(value, _green) << 8) | Channel(value, _blue);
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
