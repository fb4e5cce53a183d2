using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every press and release of the left button, in order, from the X server's raw device events on a
/// connection of our own. Raylib reads the button once a frame, so a click shorter than a frame leaves no trace
/// there; the raw events keep each edge. They are selected on the root window: unlike a window's button events,
/// which the window library already holds, any number of clients may listen to them. They say nothing of where
/// the pointer is or which window has it; the caller decides which edges are the game's.
/// </summary>
internal sealed unsafe class RawButtonListener : IDisposable
{
    const int GenericEvent = 35;
    const int XIAllMasterDevices = 1;
    const int XIRawButtonPress = 15;
    const int XIRawButtonRelease = 16;
    const int LeftButton = 1;

    // The event union is 24 longs.
    const int EventSize = 24 * 8;
    // Offsets in the generic event cookie and the raw event it points at (LP64).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    const int RawDetail = 56;

    readonly nint _x11, _xi, _display;
    readonly int _opcode;
    readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _getEventData;
    readonly delegate* unmanaged[Cdecl]<nint, byte*, void> _freeEventData;
    readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    bool _closed;

    RawButtonListener(nint x11, nint xi, nint display, int opcode)
    {
        _x11 = x11;
        _xi = xi;
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>Connects and asks for the raw button events; null, with the reason, where that cannot be done.</summary>
    public static RawButtonListener? TryOpen(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Fail("not an X11 system", out problem);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Fail("DISPLAY is not set", out problem);
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Fail("libX11.so.6 is missing", out problem);
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return Fail("libXi.so.6 is missing", out problem);
        }
        nint display = 0;
        try
        {
            var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var rootWindow = (delegate* unmanaged[Cdecl]<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged[Cdecl]<nint, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            display = open(null);
            if (display == 0) return Close(x11, xi, 0, "cannot connect to the display", out problem);
            int opcode, firstEvent, firstError, found;
            fixed (byte* name = "XInputExtension\0"u8) found = queryExtension(display, name, &opcode, &firstEvent, &firstError);
            if (found == 0) return Close(x11, xi, display, "the X server has no XInput extension", out problem);
            // 2.1 or later: raw events then come even while another client holds the pointer (the window's own grab of a press).
            int major = 2, minor = 2;
            if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return Close(x11, xi, display, $"the X server's XInput is {major}.{minor}, raw events need 2.1", out problem);

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            // The master pointer's events only: each physical device's would repeat them.
            var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (selectEvents(display, rootWindow(display), &mask, 1) != 0)
                return Close(x11, xi, display, "the X server refused the raw button events", out problem);
            flush(display);
            return new RawButtonListener(x11, xi, display, opcode);
        }
        catch (EntryPointNotFoundException e)
        {
            return Close(x11, xi, display, e.Message, out problem);
        }
    }

    static RawButtonListener? Fail(string reason, out string? problem)
    {
        problem = reason;
        return null;
    }

    static RawButtonListener? Close(nint x11, nint xi, nint display, string reason, out string? problem)
    {
        if (display != 0 && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return Fail(reason, out problem);
    }

    /// <summary>
    /// Reads every event waiting, without blocking, and writes the left button's edges into <paramref name="edges"/>
    /// (true a press), oldest first; returns how many. Edges past the span's end are dropped.
    /// </summary>
    public int Drain(Span<bool> edges)
    {
        if (_closed) return 0;
        int count = 0;
        byte* ev = stackalloc byte[EventSize];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            int type = *(int*)(ev + CookieEvType);
            if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
            if (_getEventData(_display, ev) == 0) continue;
            var data = *(byte**)(ev + CookieData);
            int button = *(int*)(data + RawDetail);
            _freeEventData(_display, ev);
            if (button != LeftButton) continue;
            if (count < edges.Length) edges[count++] = type == XIRawButtonPress;
        }
        return count;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _closeDisplay(_display);
        NativeLibrary.Free(_xi);
        NativeLibrary.Free(_x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
