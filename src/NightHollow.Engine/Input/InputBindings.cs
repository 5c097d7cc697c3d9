namespace NightHollow.Engine.Input;

/// <summary>
/// Which keyboard keys (one or two) and which pad button stand for each action. Two actions that
/// can be used on the same screen never share a key: play has the moves, jump, bomb, set-off and
/// pause; menus have the moves, confirm and back. So pause and back may share Escape, and jump
/// and confirm may share the pad's bottom button, but nothing else doubles up.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keyboard keys an action can have (a main one and a second).</summary>
    public const int KeysPerAction = 2;

    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    private readonly Key[,] _keys = new Key[ActionCount, KeysPerAction];
    private readonly Key[] _pad = new Key[ActionCount];

    /// <summary>Bindings with every action on its default keys.</summary>
    public InputBindings() => ResetToDefaults();

    /// <summary>Goes up by one with every change, so texts that show keys know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Every action, in order.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    /// <summary>The keyboard keys bound to an action, first the main one; <see cref="Key.None"/> where unbound.</summary>
    public Key KeyOf(InputAction action, int slot = 0) => _keys[(int)action, slot];

    /// <summary>The pad button bound to an action.</summary>
    public Key PadOf(InputAction action) => _pad[(int)action];

    /// <summary>True for the gamepad's buttons (the d-pad included).</summary>
    public static bool IsPadButton(Key key) => key is (>= Key.PadSouth and <= Key.PadRightShoulder) or (>= Key.PadUp and <= Key.PadRight);

    /// <summary>The keyboard key and pad button each action starts with.</summary>
    public static (Key Main, Key Second, Key Pad) DefaultOf(InputAction action) => action switch
    {
        InputAction.MoveUp => (Key.Up, Key.W, Key.PadUp),
        InputAction.MoveDown => (Key.Down, Key.S, Key.PadDown),
        InputAction.MoveLeft => (Key.Left, Key.A, Key.PadLeft),
        InputAction.MoveRight => (Key.Right, Key.D, Key.PadRight),
        InputAction.Jump => (Key.Z, Key.None, Key.PadSouth),
        InputAction.Bomb => (Key.X, Key.None, Key.PadWest),
        InputAction.Detonate => (Key.V, Key.None, Key.PadNorth),
        InputAction.Pause => (Key.Escape, Key.P, Key.PadStart),
        InputAction.Confirm => (Key.Enter, Key.Space, Key.PadSouth),
        _ => (Key.Escape, Key.None, Key.PadEast),
    };

    /// <summary>Every action back to its default keys and pad button.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            var (main, second, pad) = DefaultOf(a);
            _keys[(int)a, 0] = main;
            _keys[(int)a, 1] = second;
            _pad[(int)a] = pad;
        }
        Version++;
    }

    /// <summary>True when the two actions can both be used on one screen, so must not share a key.</summary>
    public static bool SharesScreen(InputAction a, InputAction b)
    {
        if (a == b)
        {
            return false;
        }
        return InPlay(a) && InPlay(b) || InMenus(a) && InMenus(b);
    }

    private static bool InPlay(InputAction a) => a is not (InputAction.Confirm or InputAction.Back);

    private static bool InMenus(InputAction a) => a is InputAction.MoveUp or InputAction.MoveDown or InputAction.MoveLeft or InputAction.MoveRight or InputAction.Confirm or InputAction.Back;

    /// <summary>The action on the same screen as <paramref name="action"/> that already has <paramref name="key"/>, if any.</summary>
    public InputAction? ConflictOf(InputAction action, Key key)
    {
        foreach (var other in Actions)
        {
            if (SharesScreen(action, other) && Has(other, key))
            {
                return other;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's only keyboard key (or, for a pad button, its pad
    /// button). Refused, with nothing changed, when another action on the same screen has it, or
    /// when the key is none.
    /// </summary>
    public bool TryBind(InputAction action, Key key, out InputAction? conflict)
    {
        conflict = null;
        if (key == Key.None)
        {
            return false;
        }
        conflict = ConflictOf(action, key);
        if (conflict is not null)
        {
            return false;
        }
        if (IsPadButton(key))
        {
            _pad[(int)action] = key;
        }
        else
        {
            _keys[(int)action, 0] = key;
            _keys[(int)action, 1] = Key.None;
        }
        Version++;
        return true;
    }

    /// <summary>Sets a binding as stored, without the conflict test; the caller checks the whole map after.</summary>
    public void SetRaw(InputAction action, Key main, Key second, Key pad)
    {
        _keys[(int)action, 0] = main;
        _keys[(int)action, 1] = second;
        _pad[(int)action] = pad;
        Version++;
    }

    /// <summary>True when the key (keyboard or pad) is bound to the action.</summary>
    public bool Has(InputAction action, Key key)
    {
        if (key == Key.None)
        {
            return false;
        }
        int i = (int)action;
        return _keys[i, 0] == key || _keys[i, 1] == key || _pad[i] == key;
    }

    /// <summary>A pair of actions on one screen that share a key, if the map holds one (a damaged store).</summary>
    public (InputAction A, InputAction B, Key Key)? FirstClash()
    {
        foreach (var a in Actions)
        {
            foreach (var k in new[] { KeyOf(a, 0), KeyOf(a, 1), PadOf(a) })
            {
                if (k != Key.None && ConflictOf(a, k) is { } b)
                {
                    return (a, b, k);
                }
            }
        }
        return null;
    }
}
