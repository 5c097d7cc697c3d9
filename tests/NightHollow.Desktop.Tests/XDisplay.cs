using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace NightHollow.Desktop.Tests;

/// <summary>
/// A second connection to the X display the window is on, to do to it what a player or a window
/// manager would: send it keys and take the keyboard focus away and back. Linux with X only.
/// </summary>
internal sealed unsafe partial class XDisplay : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const long KeyPressMask = 1 << 0;
    private const long KeyReleaseMask = 1 << 1;
    private const int RevertToParent = 2;
    private const int XEventSize = 192;

    private readonly nint _display;

    private XDisplay(nint display) => _display = display;

    /// <summary>The display of DISPLAY; null when there is none or no X library.</summary>
    public static XDisplay? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            nint d = XOpenDisplay(0);
            return d == 0 ? null : new XDisplay(d);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public ulong FindWindow(string title)
    {
        ulong root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out nint children, out uint count) == 0)
        {
            return 0;
        }
        try
        {
            var list = new ReadOnlySpan<ulong>((void*)children, (int)count);
            foreach (ulong w in list)
            {
                if (XFetchName(_display, w, out nint name) != 0 && name != 0)
                {
                    string? s = Marshal.PtrToStringUTF8(name);
                    _ = XFree(name);
                    if (s == title)
                    {
                        return w;
                    }
                }
            }
            return 0;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    /// <summary>Presses or releases a key (an X keysym, such as 0xffc9 for F12) in the window.</summary>
    public void Key(ulong window, ulong keysym, bool down)
    {
        byte* ev = stackalloc byte[XEventSize];
        new Span<byte>(ev, XEventSize).Clear();
        ulong root = XDefaultRootWindow(_display);
        *(int*)(ev + 0) = down ? KeyPress : KeyRelease;
        *(nint*)(ev + 24) = _display;
        *(ulong*)(ev + 32) = window;
        *(ulong*)(ev + 40) = root;
        *(uint*)(ev + 84) = XKeysymToKeycode(_display, keysym);
        *(int*)(ev + 88) = 1;
        _ = XSendEvent(_display, window, 0, down ? KeyPressMask : KeyReleaseMask, ev);
        Sync();
    }

    /// <summary>Gives the keyboard focus to the window, or takes it from everything (window 0).</summary>
    public void Focus(ulong window)
    {
        _ = XSetInputFocus(_display, window, RevertToParent, 0);
        Sync();
    }

    /// <summary>
    /// A left click at a point of the screen, pressed and released at once, as a quick tap or a
    /// scripted click is: both reach the window before its next frame.
    /// </summary>
    public void Click(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XTestFakeButtonEvent(_display, 1, 1, 0);
        _ = XTestFakeButtonEvent(_display, 1, 0, 0);
        Sync();
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    // An X error (a window gone, say) must not end the test process, as the default handler would.
    private void Sync()
    {
        var previous = XSetErrorHandler(&IgnoreError);
        _ = XSync(_display, 0);
        XSetErrorHandler(previous);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    [LibraryImport(Lib)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Lib)]
    private static partial ulong XDefaultRootWindow(nint display);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(nint display, ulong window, out ulong root, out ulong parent, out nint children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XFetchName(nint display, ulong window, out nint name);

    [LibraryImport(Lib)]
    private static partial int XFree(nint data);

    [LibraryImport(Lib)]
    private static partial byte XKeysymToKeycode(nint display, ulong keysym);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(nint display, ulong window, int propagate, long mask, byte* ev);

    [LibraryImport(Lib)]
    private static partial int XSetInputFocus(nint display, ulong window, int revertTo, ulong time);

    [LibraryImport(Lib)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Lib)]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}

/// <summary>A window test that drives the window through X (<see cref="XDisplay"/>): Linux with an X display.</summary>
public sealed class XWindowFactAttribute : FactAttribute
{
    public XWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux with X: the test sends keys and moves the focus through X.";
        }
        else if (new WindowFactAttribute().Skip is { } skip)
        {
            Skip = skip;
        }
    }
}
