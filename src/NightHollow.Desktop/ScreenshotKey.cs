using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Keeps raylib's own F12 screenshot (and Ctrl+F12 recording) from writing files into the
/// working directory. raylib has no switch for it: it saves when F12 reads as freshly pressed
/// right after it polls input at the end of the frame. Marking F12 held before that poll makes
/// every real press look like a key that was already down, so nothing is saved. The game has no
/// use for F12, and the key-pressed queue still reports it as before.
/// </summary>
internal static unsafe class ScreenshotKey
{
    // raylib's automation event type that sets a key's state: INPUT_KEY_DOWN.
    private const uint KeyDownEvent = 2;

    /// <summary>Call every frame before <c>EndDrawing</c>.</summary>
    public static void Hold()
    {
        var ev = new AutomationEvent { Frame = 0, Type = KeyDownEvent };
        ev.Params[0] = (int)KeyboardKey.F12;
        PlayAutomationEvent(ev);
    }
}
