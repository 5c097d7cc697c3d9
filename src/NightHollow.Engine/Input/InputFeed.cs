using System.Numerics;

namespace NightHollow.Engine.Input;

/// <summary>
/// What the host (or a test, or the autopilot) says happened since the last frame. The runtime
/// samples it once per frame into <see cref="InputState"/>; presses queued here are never lost,
/// even when the key went down and up between two frames.
/// </summary>
public sealed class InputFeed
{
    internal readonly HashSet<Key> Held = [];
    internal readonly List<Key> Pressed = [];
    internal readonly List<Key> Released = [];
    internal readonly List<char> Typed = [];

    /// <summary>Host happenings outside the keys (see <see cref="InputSignals"/>), cleared when sampled.</summary>
    internal int Signals { get; set; }

    /// <summary>Where the pointer is, in screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the pointer (mouse button or touch) is down.</summary>
    public bool PointerHeld { get; private set; }

    internal int PointerPresses { get; set; }

    internal int PointerReleases { get; set; }

    /// <summary>Analog stick, -1..1 each, +Y up; combined with the keys in the named axes.</summary>
    public Vector2 Stick { get; set; }

    /// <summary>The key went down; seen as pressed in the next frame and held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key)
    {
        if (Held.Add(key))
        {
            Pressed.Add(key);
        }
    }

    /// <summary>The key went up.</summary>
    public void KeyUp(Key key)
    {
        if (Held.Remove(key))
        {
            Released.Add(key);
        }
    }

    /// <summary>A press and release inside one frame: seen as pressed this frame, not held.</summary>
    public void Tap(Key key)
    {
        Pressed.Add(key);
        Released.Add(key);
    }

    /// <summary>A character was typed.</summary>
    public void Type(char c) => Typed.Add(c);

    /// <summary>Marks this frame with a host happening, so a recording carries it too.</summary>
    public void Signal(int bits) => Signals |= bits;

    /// <summary><paramref name="key"/> went down since the last frame.</summary>
    public bool WasPressed(Key key) => Pressed.Contains(key);

    /// <summary>A pointer press is waiting for the next frame.</summary>
    public bool PointerPressWaiting => PointerPresses > 0;

    /// <summary>A key or pointer press is waiting for the next frame.</summary>
    public bool AnyPressWaiting => Pressed.Count > 0 || PointerPresses > 0;

    /// <summary>Drops what is waiting for the next frame (presses, releases, typing) but keeps what is held.</summary>
    public void DropWaiting()
    {
        Pressed.Clear();
        Released.Clear();
        Typed.Clear();
        PointerPresses = 0;
        PointerReleases = 0;
        Signals = 0;
    }

    /// <summary>Each character of <paramref name="text"/> was typed.</summary>
    public void Type(string text)
    {
        foreach (var c in text)
        {
            Typed.Add(c);
        }
    }

    /// <summary>The pointer went down at <paramref name="position"/>.</summary>
    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerPresses++;
        }
    }

    /// <summary>The pointer went up at <paramref name="position"/>.</summary>
    public void PointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerReleases++;
        }
    }

    /// <summary>A click at a point within one frame.</summary>
    public void Click(Vector2 position)
    {
        PointerDown(position);
        PointerUp(position);
    }

    /// <summary>Lets go of every held key and the pointer (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        foreach (var k in Held)
        {
            Released.Add(k);
        }
        Held.Clear();
        if (PointerHeld)
        {
            PointerUp(PointerPosition);
        }
        Stick = Vector2.Zero;
    }
}
