using System.Runtime.InteropServices;

namespace Tovra.Render;

/// <summary>
/// Finds clicks of the left, right and middle mouse buttons that the window's own input drops. The window library
/// keeps only each button's state at the moment it reads its events, so a press and release that reach it in one
/// batch (a quick tap, a touchpad tap, a synthetic click) leave no trace. On an X display the server's raw button
/// events are read as well, on a connection of our own; a press that the window never showed as held, followed by
/// its release, is a tap. Elsewhere (no X display, no XInput 2) there is nothing to read and no tap is found.
/// </summary>
internal sealed unsafe partial class PointerTaps : IDisposable
{
    /// <summary>The buttons in the engine's numbering: left, right, middle.</summary>
    public const int Buttons = 3;

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;

    private readonly bool[] pressUnseen = new bool[Buttons];
    private nint display;
    private readonly int inputOpcode;

    private PointerTaps(nint display, int inputOpcode)
    {
        this.display = display;
        this.inputOpcode = inputOpcode;
    }

    /// <summary>Connects to the X display and asks for its raw button events; null where that is not possible.</summary>
    public static PointerTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            return Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X libraries there are no raw events to read; the window's input goes on without them.
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events that arrived since the last call. <paramref name="heldNow"/> is each button's state as the
    /// window shows it now; <paramref name="tapped"/> is set for each button pressed and released without the window
    /// ever showing it held. <paramref name="attend"/> false (the window has no focus or pointer) drops the events.
    /// </summary>
    public void Read(ReadOnlySpan<bool> heldNow, Span<bool> tapped, bool attend)
    {
        tapped.Clear();
        var xEvent = default(XEvent);
        while (display != 0 && NativeMethods.XPending(display) > 0)
        {
            _ = NativeMethods.XNextEvent(display, &xEvent);
            var cookie = (XGenericEventCookie*)&xEvent;
            if (cookie->type != GenericEvent || cookie->extension != inputOpcode || NativeMethods.XGetEventData(display, cookie) == 0)
            {
                continue;
            }
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                var button = ButtonOf(raw->detail);
                // Each physical device's own events only: the server repeats some of them for the master pointer.
                if (attend && button >= 0 && raw->deviceid == raw->sourceid && (cookie->evtype == RawButtonPress || cookie->evtype == RawButtonRelease))
                {
                    ApplyRawChange(button, cookie->evtype == RawButtonPress, heldNow[button], tapped);
                }
            }
            finally
            {
                NativeMethods.XFreeEventData(display, cookie);
            }
        }
        NoteShownHeld(heldNow);
    }

    /// <summary>The buttons the window shows held now: it saw those presses itself, and will show their releases.</summary>
    internal void NoteShownHeld(ReadOnlySpan<bool> heldNow)
    {
        for (var b = 0; b < Buttons; b++)
        {
            if (heldNow[b])
            {
                pressUnseen[b] = false;
            }
        }
    }

    /// <summary>One raw press or release of <paramref name="button"/>, against what the window shows of it now.</summary>
    internal void ApplyRawChange(int button, bool press, bool held, Span<bool> tapped)
    {
        if (press)
        {
            pressUnseen[button] = !held;
        }
        else if (pressUnseen[button] && !held)
        {
            pressUnseen[button] = false;
            tapped[button] = true;
        }
    }

    public void Dispose()
    {
        if (display != 0)
        {
            _ = NativeMethods.XCloseDisplay(display);
            display = 0;
        }
    }

    /// <summary>An object that only tests the tap rule, without a display.</summary>
    internal static PointerTaps ForRuleTests() => new(0, 0);

    // X numbers the buttons 1 left, 2 middle, 3 right (4 to 7 are the wheel).
    private static int ButtonOf(int detail) => detail switch
    {
        1 => 0,
        3 => 1,
        2 => 2,
        _ => -1,
    };

    private static PointerTaps? Open()
    {
        var display = NativeMethods.XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }
        int major = 2, minor = 0;
        if (NativeMethods.XQueryExtension(display, "XInputExtension"u8, out var opcode, out _, out _) == 0
            || NativeMethods.XIQueryVersion(display, ref major, ref minor) != 0)
        {
            _ = NativeMethods.XCloseDisplay(display);
            return null;
        }
        // Raw events go to the root window, for every client that asks, whichever window has the pointer.
        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = AllDevices, MaskLength = 4, Mask = bits };
        _ = NativeMethods.XISelectEvents(display, NativeMethods.XDefaultRootWindow(display), &mask, 1);
        _ = NativeMethods.XFlush(display);
        return new PointerTaps(display, opcode);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XEvent
    {
        // The X event union is 24 longs.
        private fixed long pad[24];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int sendEvent;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private static partial class NativeMethods
    {
        private const string X11 = "libX11.so.6";
        private const string XInput = "libXi.so.6";

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial nint XOpenDisplay(nint name);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XCloseDisplay(nint display);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial nuint XDefaultRootWindow(nint display);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XQueryExtension(nint display, ReadOnlySpan<byte> name, out int majorOpcode, out int firstEvent, out int firstError);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XPending(nint display);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XNextEvent(nint display, XEvent* xEvent);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

        [LibraryImport(X11)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XFlush(nint display);

        [LibraryImport(XInput)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

        [LibraryImport(XInput)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    }
}
