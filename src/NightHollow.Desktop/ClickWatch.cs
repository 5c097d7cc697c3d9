using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>
/// Counts presses of the left mouse button as the X server sees them, through a connection of its
/// own. raylib keeps only the button's state at each frame, so a press and release that arrive
/// between two frames (a quick tap, or a scripted click) leave no trace there; this count lets
/// the input pump find such a click and still deliver it. Linux with X only; elsewhere
/// <see cref="Open"/> gives null and nothing changes.
/// </summary>
internal sealed unsafe partial class ClickWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int Success = 0;
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int XEventSize = 192;
    private const int LeftButton = 1;

    private readonly nint _display;
    private readonly int _opcode;

    private ClickWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display of DISPLAY, or null without X or its input extension.</summary>
    public static ClickWatch? Open()
    {
        if (!OperatingSystem.IsLinux() || HostEnvironment.Process.Display is null)
        {
            return null;
        }
        try
        {
            nint d = XOpenDisplay(0);
            if (d == 0)
            {
                return null;
            }
            int major = 2;
            int minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != Success)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            var events = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            // Raw events go to the root window, whoever's window the pointer is in.
            if (XISelectEvents(d, XDefaultRootWindow(d), &events, 1) != Success)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            _ = XFlush(d);
            return new ClickWatch(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses the server reported since the last call.</summary>
    public int TakePresses()
    {
        int presses = 0;
        byte* ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, ev);
            // The event starts with its generic cookie: type, serial, send_event, display, extension, evtype, cookie, data.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode || XGetEventData(_display, ev) == 0)
            {
                continue;
            }
            byte* raw = *(byte**)(ev + 48);
            // A raw event's button number sits after its time, device and source.
            if (*(int*)(ev + 36) == RawButtonPress && raw != null && *(int*)(raw + 56) == LeftButton)
            {
                presses++;
            }
            XFreeEventData(_display, ev);
        }
        return presses;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XPending(nint display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(nint display, byte* ev);

    [LibraryImport(X11)]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, ulong window, EventMask* masks, int count);
}
