using System.Numerics;

namespace NightHollow.Engine.Input;

/// <summary>
/// Input as the game sees it in this frame: keys that went down this frame, keys held, the named
/// axes "Horizontal" and "Vertical", the pointer (mouse or touch) and the text typed.
/// Screen coordinates of the pointer are pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    /// <summary>The named axis of left and right (arrow keys, A and D, the stick).</summary>
    public const string Horizontal = "Horizontal";
    /// <summary>The named axis of down and up (arrow keys, S and W, the stick).</summary>
    public const string Vertical = "Vertical";

    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _up = [];
    private readonly List<char> _typed = [];
    private readonly HashSet<Key> _uiHeld = [];
    private readonly HashSet<Key> _uiDown = [];
    private readonly List<Key> _allDown = [];
    private InputAction? _stickWay;
    private InputAction? _stickWayBefore;

    /// <summary>The stick counts as a move press once it leans this far one way.</summary>
    public const float StickPress = 0.5f;

    /// <summary>Which keys and pad buttons stand for which action.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Keys and pad buttons that went down in this frame, claimed by an overlay or not.</summary>
    public IReadOnlyList<Key> KeysPressed => _allDown;

    /// <summary>Where the host reports input; sampled at each frame.</summary>
    public InputFeed Feed { get; } = new();

    /// <summary>Where the pointer is, in screen pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>True while the pointer is down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down in this frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up in this frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>The characters typed since the last frame.</summary>
    public IReadOnlyList<char> TypedText => _typed;

    /// <summary>The analog stick, -1..1 each, +Y up.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>True only in the frame the key went down.</summary>
    public bool WentDown(Key key) => _down.Contains(key);

    /// <summary>True while the key is held, and in the frame it went down.</summary>
    public bool IsHeld(Key key) => _held.Contains(key) || _down.Contains(key);

    /// <summary>True only in the frame the key went up.</summary>
    public bool WentUp(Key key) => _up.Contains(key);

    /// <summary>True in a frame in which any key or the pointer went down.</summary>
    public bool AnythingWentDown => _down.Count > 0 || PointerPressed;

    /// <summary>A key or gamepad button went down in this frame (the pointer does not count).</summary>
    public bool AnyKeyWentDown => _down.Count > 0;

    /// <summary>
    /// True when this frame's keys and stick went to an overlay of the interface instead of the
    /// game (see <see cref="Ui.UiModal"/>): the game reads them as up, except the keys it lets through.
    /// </summary>
    public bool KeysClaimed { get; private set; }

    /// <summary>
    /// True in the frame a key bound to the action went down; for the moves also in the frame the
    /// stick came to lean that way. Keys an overlay claimed do not count (see <see cref="UiActionWentDown"/>).
    /// </summary>
    public bool ActionWentDown(InputAction action)
    {
        var b = Bindings;
        if (WentDown(b.KeyOf(action, 0)) || WentDown(b.KeyOf(action, 1)) || WentDown(b.PadOf(action)))
        {
            return true;
        }
        return !KeysClaimed && _stickWay == action && _stickWayBefore != action;
    }

    /// <summary>True while a key bound to the action is held (or the stick leans its way, for the moves).</summary>
    public bool IsActionHeld(InputAction action) => HeldKeyOf(action) || (!KeysClaimed && _stickWay == action);

    /// <summary>An action as the interface sees it: the claimed keys count, and so does the stick.</summary>
    public bool UiActionWentDown(InputAction action)
    {
        var b = Bindings;
        return UiKeyWentDown(b.KeyOf(action, 0)) || UiKeyWentDown(b.KeyOf(action, 1)) || UiKeyWentDown(b.PadOf(action)) || (_stickWay == action && _stickWayBefore != action);
    }

    private bool HeldKeyOf(InputAction action)
    {
        var b = Bindings;
        return IsHeld(b.KeyOf(action, 0)) || IsHeld(b.KeyOf(action, 1)) || IsHeld(b.PadOf(action));
    }

    /// <summary>A key as the interface sees it: also the keys an overlay claimed from the game.</summary>
    public bool UiKeyWentDown(Key key) => _down.Contains(key) || _uiDown.Contains(key);

    /// <summary>A held key as the interface sees it, claimed ones included.</summary>
    public bool IsUiKeyHeld(Key key) => _held.Contains(key) || _uiHeld.Contains(key) || UiKeyWentDown(key);

    /// <summary>Some key is held down this frame.</summary>
    public bool AnyKeyHeld => _held.Count > 0;

    /// <summary>
    /// A named axis in -1..1: "Horizontal" is the keys bound to move left and right and the
    /// stick's x; "Vertical" the keys bound to move down and up and the stick's y (+1 is up).
    /// Unknown names read 0.
    /// </summary>
    public float AxisValue(string name)
    {
        float v;
        switch (name)
        {
            case Horizontal:
                v = Stick.X;
                if (HeldKeyOf(InputAction.MoveLeft))
                {
                    v -= 1f;
                }
                if (HeldKeyOf(InputAction.MoveRight))
                {
                    v += 1f;
                }
                break;
            case Vertical:
                v = Stick.Y;
                if (HeldKeyOf(InputAction.MoveDown))
                {
                    v -= 1f;
                }
                if (HeldKeyOf(InputAction.MoveUp))
                {
                    v += 1f;
                }
                break;
            default:
                return 0f;
        }
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>The axis snapped to -1, 0 or 1.</summary>
    public float AxisSign(string name)
    {
        float v = AxisValue(name);
        return v > 0.01f ? 1f : v < -0.01f ? -1f : 0f;
    }

    /// <summary>Keys that went down, went up and are held this frame, one bit per <see cref="Key"/>, before any are claimed.</summary>
    internal ulong DownMask { get; private set; }

    internal ulong UpMask { get; private set; }

    internal ulong HeldMask { get; private set; }

    /// <summary>Host signals of this frame (<see cref="InputSignals"/>).</summary>
    public int Signals { get; private set; }

    /// <summary>While set, each frame takes its input from the recording instead of the feed.</summary>
    internal Recording.InputPlayer? Player { get; set; }

    /// <summary>While set, each frame's input is written down after it is sampled.</summary>
    internal Recording.InputRecorder? Recorder { get; set; }

    internal static ulong Bit(Key k) => 1UL << (int)k;

    internal void Sample(IReadOnlyCollection<Key>? claimAllBut = null)
    {
        var f = Feed;
        if (Player is { } player)
        {
            // What the host feeds meanwhile belongs to no frame of the recording.
            f.DropWaiting();
            player.Apply(this);
        }
        else
        {
            SampleFeed(f);
        }
        // Written down as it came, before an overlay claims keys: the claim follows from the game's state.
        Recorder?.Capture(this);
        _allDown.Clear();
        _allDown.AddRange(_down);
        _stickWayBefore = _stickWay;
        _stickWay = WayOf(Stick);
        _uiDown.Clear();
        _uiHeld.Clear();
        KeysClaimed = claimAllBut is not null;
        if (claimAllBut is not null)
        {
            Claim(_down, _uiDown, claimAllBut);
            Claim(_held, _uiHeld, claimAllBut);
            Stick = System.Numerics.Vector2.Zero;
        }
    }

    private void SampleFeed(InputFeed f)
    {
        ulong down = 0, up = 0, held = 0;
        _down.Clear();
        _up.Clear();
        foreach (var k in f.Pressed)
        {
            _down.Add(k);
            down |= Bit(k);
        }
        foreach (var k in f.Released)
        {
            _up.Add(k);
            up |= Bit(k);
        }
        _held.Clear();
        foreach (var k in f.Held)
        {
            _held.Add(k);
            held |= Bit(k);
        }
        DownMask = down;
        UpMask = up;
        HeldMask = held;
        f.Pressed.Clear();
        f.Released.Clear();
        _typed.Clear();
        _typed.AddRange(f.Typed);
        f.Typed.Clear();
        PointerPosition = f.PointerPosition;
        PointerPressed = f.PointerPresses > 0;
        PointerReleased = f.PointerReleases > 0;
        PointerHeld = f.PointerHeld || (PointerPressed && f.PointerReleases == 0);
        f.PointerPresses = 0;
        f.PointerReleases = 0;
        Stick = f.Stick;
        Signals = f.Signals;
        f.Signals = 0;
    }

    /// <summary>Sets this frame's input as a recording has it.</summary>
    internal void Set(ulong down, ulong up, ulong held, Vector2 pointer, bool pressed, bool released, bool pointerHeld, Vector2 stick, List<char> typed, int signals)
    {
        DownMask = down;
        UpMask = up;
        HeldMask = held;
        Fill(_down, down);
        Fill(_up, up);
        Fill(_held, held);
        PointerPosition = pointer;
        PointerPressed = pressed;
        PointerReleased = released;
        PointerHeld = pointerHeld;
        Stick = stick;
        _typed.Clear();
        _typed.AddRange(typed);
        Signals = signals;
    }

    private static void Fill(HashSet<Key> set, ulong mask)
    {
        set.Clear();
        while (mask != 0)
        {
            int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
            set.Add((Key)k);
            mask &= mask - 1;
        }
    }

    private static InputAction? WayOf(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X);
        float ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < StickPress)
        {
            return null;
        }
        return ax > ay ? (stick.X > 0 ? InputAction.MoveRight : InputAction.MoveLeft) : (stick.Y > 0 ? InputAction.MoveUp : InputAction.MoveDown);
    }

    private static void Claim(HashSet<Key> from, HashSet<Key> to, IReadOnlyCollection<Key> letThrough)
    {
        foreach (var k in from)
        {
            if (!letThrough.Contains(k))
            {
                to.Add(k);
            }
        }
        from.ExceptWith(to);
    }
}
