using System.Runtime.InteropServices;

namespace PivraEngine;

/// <summary>
/// The mouse as the X server sees it, on a connection of our own: every button press and release
/// in order (XInput 2 raw events, which every client gets whatever grabs are active), and where
/// the pointer is now. The window's toolkit only keeps each button's last state per event poll, so
/// a press and release that arrive together would be lost without this.
/// </summary>
internal sealed unsafe class XPointer : IPointerRecord
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly nuint _root;
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192); // an XEvent

    private XPointer(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = X.XDefaultRootWindow(display);
    }

    /// <summary>Opens the connection, or returns null (and why) where there is no X display with XInput 2.1.</summary>
    public static XPointer? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        IntPtr display;
        try { display = X.XOpenDisplay(IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            why = "libX11 is missing: " + e.Message;
            return null;
        }
        if (display == IntPtr.Zero)
        {
            why = "the X display could not be opened";
            return null;
        }
        try
        {
            if (!X.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _))
            {
                why = "the X server has no XInput extension";
                X.XCloseDisplay(display);
                return null;
            }
            int major = 2, minor = 2;
            if (X.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                why = $"the X server's XInput is {major}.{minor}, raw events need 2.1";
                X.XCloseDisplay(display);
                return null;
            }
            var pointer = new XPointer(display, opcode);
            pointer.SelectRawButtons();
            return pointer;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            why = "libXi is missing: " + e.Message;
            X.XCloseDisplay(display);
            return null;
        }
    }

    private void SelectRawButtons()
    {
        var bits = stackalloc byte[3];
        bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 3, Mask = bits };
        X.XISelectEvents(_display, _root, &mask, 1);
        X.XFlush(_display);
    }

    /// <summary>Adds the button changes that arrived since the last call, oldest first (button 1 is
    /// the left one, 2 the middle, 3 the right; 4 to 7 are wheel steps).</summary>
    public void Read(List<(int Button, bool Pressed)> changes)
    {
        if (_display == IntPtr.Zero) return;
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode) continue;
            if (!X.XGetEventData(_display, _event)) continue;
            try
            {
                var type = *(int*)(_event + 36);
                var data = *(byte**)(_event + 48);
                if (type is XI_RawButtonPress or XI_RawButtonRelease && data is not null)
                    changes.Add((*(int*)(data + 56), type == XI_RawButtonPress));
            }
            finally { X.XFreeEventData(_display, _event); }
        }
    }

    /// <summary>Where the pointer is on the screen now (the root window's pixels), if the server says.</summary>
    public bool TryGetPosition(out int x, out int y)
    {
        x = y = 0;
        if (_display == IntPtr.Zero) return false;
        return X.XQueryPointer(_display, _root, out _, out _, out x, out y, out _, out _, out _);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) X.XCloseDisplay(_display);
        _display = IntPtr.Zero;
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private static class X
    {
        private const string Lib = "libX11.so.6";
        private const string Xi = "libXi.so.6";

        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, byte* eventReturn);
        [DllImport(Lib)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XGetEventData(IntPtr display, byte* cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
            out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
        [DllImport(Xi)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(Xi)] public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    }
}
