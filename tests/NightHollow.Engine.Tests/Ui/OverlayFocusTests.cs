/*
 * Feeds keys and pointer events to a Runtime and checks which button has the focus, which was
 * clicked and what the game below could read. The constructor builds a screen of three buttons, a
 * modal overlay with two more that starts switched off, and a Reader that plays the game. Input
 * put into Input.Feed takes effect in a following Step, so a test feeds, steps and then asserts;
 * Tap does the first two for each key.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ui;

/// <summary>Overlays, keyboard and gamepad focus, and clicks, on a small screen of buttons.</summary>
public sealed class OverlayFocusTests : IDisposable
{
    private readonly Runtime _rt = TestRuntime.Create();
    private readonly UiButton _left;
    private readonly UiButton _right;
    private readonly UiButton _below;
    private readonly SceneObject _overlay;
    private readonly UiButton _ok;
    private readonly UiButton _close;
    private readonly Reader _reader;

    public OverlayFocusTests()
    {
        var screen = Canvas("Screen", 0);
        // Arrow keys move the focus only where the canvas has this set; one test turns it off to
        // show the difference.
        screen.Find<Canvas>()!.ArrowNavigation = true;
        _left = Button(screen, "Left", new Vector2(-200, 0));
        _right = Button(screen, "Right", new Vector2(200, 0));
        _below = Button(screen, "Below", new Vector2(0, -200));
        _overlay = Canvas("Overlay", 10);
        var veil = _overlay.Attach<UiImage>();
        veil.Color = new Engine.Rendering.Color4(0, 0, 0, 0.8f);
        _ok = Button(_overlay, "Ok", new Vector2(-100, 0));
        _close = Button(_overlay, "Close", new Vector2(100, 0));
        var modal = _overlay.Attach<UiModal>();
        // Esc presses this button. It has no click handler here, so the press is counted but the
        // overlay stays up until a test switches it off.
        modal.CancelButton = _close;
        // P is the one key the game may still read while the overlay is up.
        modal.LetThrough.Add(Key.P);
        // Switched off once it is complete, so each test begins with the plain screen.
        _overlay.Switch(false);
        _reader = new SceneObject(_rt, "Reader").Attach<Reader>();
        _rt.Step();
    }

    public void Dispose() => _rt.Dispose();

    private SceneObject Canvas(string name, int order)
    {
        var o = new SceneObject(_rt, name);
        o.Attach<Canvas>().SortOrder = order;
        return o;
    }

    /// <summary>
    /// The anchor is the middle of the parent, so the position counts from there with y upwards. On
    /// a 1280 wide screen, Left at -200 has its centre at x 440 and spans 380 to 500.
    /// </summary>
    private UiButton Button(SceneObject parent, string name, Vector2 at)
    {
        var o = new SceneObject(_rt, name);
        o.Transform.MoveUnder(parent.Transform);
        o.Attach<UiRect>().Place(new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(120, 60));
        o.Attach<UiImage>();
        return o.Attach<UiButton>();
    }

    /// <summary>
    /// Steps once per key, so each press has a frame of its own and the keys take effect in the
    /// order given.
    /// </summary>
    private void Tap(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _rt.Input.Feed.Tap(k);
            _rt.Step();
        }
    }

    private int UnderClicks => _left.ClickCount + _right.ClickCount + _below.ClickCount;

    /// <summary>What the game under the interface reads of the keys.</summary>
    private sealed class Reader : Component
    {
        public readonly List<Key> Seen = [];

        public Action? OnEnter { get; set; }

        /// <summary>
        /// OnEnter runs before the keys are recorded and within the frame step, which lets a test
        /// open the overlay in the very frame of the key press.
        /// </summary>
        protected internal override void OnFrame()
        {
            if (OnEnter is not null && Runtime.Input.WentDown(Key.Enter))
            {
                OnEnter();
            }
            foreach (var k in Enum.GetValues<Key>())
            {
                if (Runtime.Input.WentDown(k))
                {
                    Seen.Add(k);
                }
            }
        }
    }

    [Fact]
    public void Overlay_Up_KeysAndClicksNeverReachWhatIsUnderIt_AndEscCloses()
    {
        _overlay.Switch(true);
        // The overlay takes the focus in this step, not at the switch itself.
        _rt.Step();
        Assert.Same(_ok, _rt.Ui.FocusedButton);
        // Drops whatever was read before, so the later check covers just the keys tapped with the
        // overlay up.
        _reader.Seen.Clear();
        Tap(Key.Tab, Key.Tab, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.PadLeft, Key.Tab);
        Assert.True(_overlay.Find<UiModal>()!.Holds(_rt.Ui.FocusedButton!));
        // Aims at the centre of a button that lies under the overlay, where a click without the
        // overlay would count.
        _rt.Input.Feed.Click(_left.Find<UiRect>()!.ScreenRect.Center);
        _rt.Step();
        Assert.Equal(0, UnderClicks);
        // The game under the overlay read none of it.
        Assert.Empty(_reader.Seen);

        _rt.Ui.FocusButton(_ok);
        Tap(Key.Enter, Key.Space);
        // Enter and Space each press the focused button, hence two clicks on Ok and none below.
        Assert.Equal((2, 0), (_ok.ClickCount, UnderClicks));
        // P is let through to the game; Esc presses the way out.
        Tap(Key.P, Key.Escape);
        Assert.Equal([Key.P], _reader.Seen);
        Assert.Equal(1, _close.ClickCount);
        Assert.Equal(0, UnderClicks);
    }

    [Fact]
    public void Overlay_OpenedByAKey_DoesNotTakeThatKeyToo()
    {
        // Enter opens the overlay in the game's frame step; the same Enter must not click its first button.
        _reader.OnEnter = () => _overlay.Switch(true);
        Tap(Key.Enter);
        Assert.True(_overlay.IsSwitchedOn);
        Assert.Equal(0, _ok.ClickCount);
        // A fresh press in a later frame does count, so the first Enter was withheld and the
        // button itself works.
        Tap(Key.Enter);
        Assert.Equal(1, _ok.ClickCount);
    }

    [Theory]
    [InlineData(new[] { Key.Right }, "Left")]               // no focus yet: the first button
    [InlineData(new[] { Key.Right, Key.Right }, "Right")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Left }, "Left")]
    [InlineData(new[] { Key.Down, Key.Down }, "Below")]
    [InlineData(new[] { Key.PadDown, Key.PadRight }, "Right")] // the gamepad's pad alike
    [InlineData(new[] { Key.Tab, Key.Tab }, "Right")]
    public void Arrows_MoveTheFocusToTheNearestButtonThatWay(Key[] keys, string expected)
    {
        // The first key only gives the focus to Left; movement starts with the second. Down, Down
        // therefore goes to Left and then to Below.
        Tap(keys);
        Assert.Equal(expected, _rt.Ui.FocusedButton?.SceneObject.Name);
    }

    [Fact]
    public void ShiftTab_GoesBack()
    {
        Tap(Key.Tab, Key.Tab);
        Assert.Same(_right, _rt.Ui.FocusedButton);
        // Shift stays held across the step inside Tap. Released earlier, Tab would go forward from
        // Right instead of back to Left.
        _rt.Input.Feed.KeyDown(Key.Shift);
        Tap(Key.Tab);
        _rt.Input.Feed.KeyUp(Key.Shift);
        Assert.Same(_left, _rt.Ui.FocusedButton);
    }

    [Fact]
    public void Arrows_OnAPlayScreen_LeaveTheFocusAlone()
    {
        _left.SceneObject.Transform.Parent!.SceneObject.Find<Canvas>()!.ArrowNavigation = false;
        Tap(Key.Right, Key.Down);
        Assert.Null(_rt.Ui.FocusedButton);
    }

    [Fact]
    public void PressAndRelease_InOneFrame_IsOneClick()
    {
        _rt.Input.Feed.Click(_right.Find<UiRect>()!.ScreenRect.Center);
        _rt.Step();
        // A second step with no new input shows that the click is not counted again.
        _rt.Step();
        Assert.Equal(1, _right.ClickCount);
    }

    [Fact]
    public void OnlyTheFocused_GetsARing_AHoveredOneOnlyLightens()
    {
        _rt.Ui.FocusButton(_left);
        // The pointer is moved without a press, so Below is hovered while the focus stays on Left.
        _rt.Input.Feed.PointerPosition = _below.Find<UiRect>()!.ScreenRect.Center;
        _rt.Step();
        var items = _rt.Ui.BuildDrawList();
        var rings = items.Where(i => i.Kind == UiDrawKind.Outline).Select(i => i.Source.SceneObject.Name).ToList();
        Assert.Equal(["Left"], rings);
        Assert.True(_below.IsHovered);
        Assert.Equal(_below.HoverTint, _below.CurrentTint);
    }

    [Fact]
    public void Tab_FollowsTheScreenTopToBottom_LeftToRight_WhateverTheDrawingOrder()
    {
        // Takes the first screen's buttons out, so that Tab walks through the menu's alone.
        _rt.FindByName("Screen")!.Switch(false);
        var menu = Canvas("Menu", 1);
        menu.Find<Canvas>()!.ArrowNavigation = true;
        // Drawn in this order; a row of three with a pair stacked at its left, and one on top.
        var quit = Button(menu, "Quit", new Vector2(0, -100));
        Button(menu, "Play", new Vector2(-300, -100));
        var last = Button(menu, "Last", new Vector2(-500, -80));
        var best = Button(menu, "Best", new Vector2(-500, -130));
        var worlds = Button(menu, "Worlds", new Vector2(300, -100));
        var top = Button(menu, "Top", new Vector2(-500, 250));
        _rt.Step();
        var seen = new List<string>();
        // Six buttons and seven presses: the last one shows that Tab wraps round to Top.
        for (int i = 0; i < 7; i++)
        {
            Tap(Key.Tab);
            seen.Add(_rt.Ui.FocusedButton!.SceneObject.Name);
        }
        // Last and Best share x -500, with Last higher, and both come before Play at -300. The
        // stacked pair is thus read downwards before the row continues to the right.
        Assert.Equal(["Top", "Last", "Best", "Play", "Quit", "Worlds", "Top"], seen);

        // Down from the middle of the row: nothing lies below it, so the focus stays.
        _rt.Ui.FocusButton(quit);
        Tap(Key.Down);
        // Best is 30 lower than Quit but 500 to its left, and that does not count as below.
        Assert.Same(quit, _rt.Ui.FocusedButton);
        // Past the end of a line, round to its other end.
        Tap(Key.Right);
        Assert.Same(worlds, _rt.Ui.FocusedButton);
        Tap(Key.Right);
        // Last and Best both stand at the left end. Last is 20 off the row's height and Best 30,
        // and the focus is expected on Last.
        Assert.Same(last, _rt.Ui.FocusedButton);
        Tap(Key.Down);
        Assert.Same(best, _rt.Ui.FocusedButton);
        Tap(Key.Up, Key.Up);
        Assert.Same(top, _rt.Ui.FocusedButton);
    }

    [Fact]
    public void OverlayGone_GivesTheFocusBackToTheButtonThatHadIt()
    {
        // The focus to be restored must be set before the overlay comes up and takes it.
        _rt.Ui.FocusButton(_right);
        _overlay.Switch(true);
        _rt.Step();
        Assert.True(_overlay.Find<UiModal>()!.Holds(_rt.Ui.FocusedButton!));
        Tap(Key.Escape);
        _overlay.Switch(false);
        _rt.Step();
        Assert.Same(_right, _rt.Ui.FocusedButton);
    }
}
