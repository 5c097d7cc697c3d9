/*
 * Translates raylib's keyboard keys and gamepad buttons into the game's Key values. InputPump
 * walks the two arrays by index to poll what is held, and calls ToKey for presses it takes from
 * raylib's key queue. The lookup behind ToKey is made from the same keyboard array, so both routes
 * agree.
 */
using NightHollow.Engine.Input;
using Raylib_cs;

namespace NightHollow.Desktop;

/// <summary>Which raylib keys and gamepad buttons stand for which of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// InputPump keeps one held flag per index, so an entry's position must not change while the
    /// program runs.
    /// </summary>
    public static readonly (KeyboardKey From, Key To)[] Keys = Build();

    public static readonly (GamepadButton From, Key To)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.PadSouth),
        (GamepadButton.RightFaceRight, Key.PadEast),
        (GamepadButton.RightFaceLeft, Key.PadWest),
        (GamepadButton.RightFaceUp, Key.PadNorth),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.MiddleLeft, Key.PadSelect),
        (GamepadButton.LeftTrigger1, Key.PadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.PadRightShoulder),
        // The d-pad arrives as keys, bound to the moves (and moving the focus in menus) like any button.
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    /// <summary>
    /// Must stay below Keys: static initialisers run in textual order, and above it Keys would
    /// still be null. ToDictionary throws on a repeated raylib key, so each may be listed once,
    /// though several may share a game key, as both Enter keys do.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = Keys.ToDictionary(p => p.From, p => p.To);

    /// <summary>The game's key for a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(KeyboardKey k) => ByRaylib.TryGetValue(k, out var key) ? key : Key.None;

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.LeftShift, Key.Shift),
            (KeyboardKey.RightShift, Key.Shift),
        };
        // Relies on both enums numbering the letters in sequence: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++)
        {
            list.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            // The same for the digits: i = 4 pairs Four with Digit4.
            list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }
        return [.. list];
    }
}
