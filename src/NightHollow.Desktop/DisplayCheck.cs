using System.Runtime.InteropServices;

namespace NightHollow.Desktop;

/// <summary>Whether a window can be had, asked before raylib is touched.</summary>
public static unsafe class DisplayCheck
{
    public const string NoDisplayMessage = "no display available (use --headless)";

    private static readonly Lock Gate = new();
    private static string? _heldFor;

    /// <summary>
    /// On Linux the window goes through X11 (raylib's build has no Wayland), and raylib crashes
    /// when it cannot reach the display, so the display is opened here first. That connection
    /// stays open for the life of the process: an X server started without -noreset resets when
    /// its last client leaves, and a window opened during such a reset fails. Elsewhere the
    /// window's own opening decides.
    /// </summary>
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        string? display = HostEnvironment.Process.Display;
        if (display is null)
        {
            return false;
        }
        lock (Gate)
        {
            if (_heldFor == display)
            {
                return true;
            }
            if (!OpenX11(display))
            {
                return false;
            }
            _heldFor = display;
            return true;
        }
    }

    private static bool OpenX11(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
        {
            return false;
        }
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open))
        {
            NativeLibrary.Free(lib);
            return false;
        }
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // Kept open on purpose (see above); the library stays loaded with it.
            nint d = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(name);
            if (d == 0)
            {
                NativeLibrary.Free(lib);
                return false;
            }
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
