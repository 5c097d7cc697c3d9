using System.Numerics;
using NightHollow.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Moves what raylib saw since the last frame into the engine's input feed: key transitions,
/// taps that went down and up between two frames (from the key queue), typed text, the mouse as
/// the pointer, and the first gamepad plugged in (its stick as the stick, its buttons and d-pad as
/// pad keys). A pad plugged in mid-game is used from its first frame.
/// </summary>
internal sealed class InputPump : IDisposable
{
    private const float StickDeadZone = 0.2f;
    private readonly bool[] _keyHeld = new bool[KeyMap.Keys.Length];
    private readonly bool[] _padHeld = new bool[KeyMap.PadButtons.Length];
    private readonly HashSet<Key> _pressedThisFrame = [];
    private bool _pointerHeld;
    private int _pad = -1;

    /// <summary>The gamepad slot in use, or -1 when none is plugged in.</summary>
    public int Pad => _pad;
    private ClickWatch? _clicks;
    private bool _clicksOpened;
    private int _missedPresses;
    private int _missedFrames;

    public void Pump(InputFeed feed)
    {
        _pressedThisFrame.Clear();
        for (int i = 0; i < KeyMap.Keys.Length; i++)
        {
            var (from, to) = KeyMap.Keys[i];
            bool down = IsKeyDown(from);
            if (down && !_keyHeld[i])
            {
                feed.KeyDown(to);
                _pressedThisFrame.Add(to);
            }
            else if (!down && _keyHeld[i])
            {
                feed.KeyUp(to);
            }
            _keyHeld[i] = down;
        }
        DrainKeyQueue(feed);
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                feed.Type((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                feed.Type(char.ConvertFromUtf32(c));
            }
        }
        PumpPointer(feed);
        PumpPad(feed);
    }

    /// <summary>Forgets what is held (the window lost focus); the feed is released by the caller.</summary>
    public void Forget()
    {
        Array.Clear(_keyHeld);
        Array.Clear(_padHeld);
        _pointerHeld = false;
    }

    private void DrainKeyQueue(InputFeed feed)
    {
        for (var k = (KeyboardKey)GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)GetKeyPressed())
        {
            var key = KeyMap.ToKey(k);
            if (key == Key.None || _pressedThisFrame.Contains(key))
            {
                continue;
            }
            _pressedThisFrame.Add(key);
            if (IsKeyDown(k))
            {
                // Released and pressed again between frames: still one fresh press.
                feed.KeyUp(key);
                feed.KeyDown(key);
            }
            else
            {
                feed.Tap(key);
            }
        }
    }

    private void PumpPointer(InputFeed feed)
    {
        var pos = GetMousePosition();
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (MissedClick(down))
        {
            feed.Click(pos);
        }
        else if (down && !_pointerHeld)
        {
            feed.PointerDown(pos);
        }
        else if (!down && _pointerHeld)
        {
            feed.PointerUp(pos);
        }
        else if (!down && IsMouseButtonPressed(MouseButton.Left))
        {
            feed.Click(pos);
        }
        else
        {
            feed.PointerPosition = pos;
        }
        _pointerHeld = down;
    }

    /// <summary>
    /// True once the server reported a press over the window that raylib never showed: both
    /// reports may come a frame apart, so a press counts as missed only after a whole frame.
    /// </summary>
    private bool MissedClick(bool down)
    {
        if (!_clicksOpened)
        {
            _clicksOpened = true;
            _clicks = ClickWatch.Open();
        }
        if (_clicks is null)
        {
            return false;
        }
        int reported = _clicks.TakePresses();
        if (IsCursorOnScreen())
        {
            _missedPresses += reported;
        }
        if (IsMouseButtonPressed(MouseButton.Left) || (down && !_pointerHeld))
        {
            _missedPresses = Math.Max(0, _missedPresses - 1);
        }
        if (_missedPresses == 0)
        {
            _missedFrames = 0;
            return false;
        }
        if (++_missedFrames < 2 || down)
        {
            return false;
        }
        _missedPresses--;
        _missedFrames = 0;
        return true;
    }

    public void Dispose() => _clicks?.Dispose();

    private void PumpPad(InputFeed feed)
    {
        if (_pad < 0 || !IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < 4 && _pad < 0; i++)
            {
                if (IsGamepadAvailable(i))
                {
                    _pad = i;
                }
            }
        }
        bool available = _pad >= 0;
        int pad = Math.Max(0, _pad);
        var stick = Vector2.Zero;
        if (available)
        {
            // The d-pad arrives as pad keys, bound to the moves like any other button.
            stick = new Vector2(GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone)
            {
                stick = Vector2.Zero;
            }
        }
        feed.Stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        for (int i = 0; i < KeyMap.PadButtons.Length; i++)
        {
            var (from, to) = KeyMap.PadButtons[i];
            bool down = available && IsGamepadButtonDown(pad, from);
            if (down && !_padHeld[i])
            {
                feed.KeyDown(to);
            }
            else if (!down && _padHeld[i])
            {
                feed.KeyUp(to);
            }
            _padHeld[i] = down;
        }
    }
}
