/*
 * Checks where interface elements land on the screen and how they answer to pointer, keys and
 * typed text. The layout tests hang elements under a canvas, set anchors, pivot, offset and size,
 * and compare ScreenRect; offsets count y upwards, while screen rectangles count it down from the
 * top. The event tests place elements from the top-left corner, feed input, step the runtime so
 * that it is handled, and compare click counts or text. Each test makes its own runtime and
 * disposes of it at the end.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;

namespace NightHollow.Engine.Tests.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// With both anchors at one point, sizeDelta is the size itself. In the third row the
    /// bottom-right corner sits at 1280 - 30 = 1250 and 40 up, so x is 1250 - 100 = 1150 and y is
    /// 720 - 40 - 50 = 630. With anchors apart, sizeDelta is added to the span between them: in the
    /// fifth row 1280 - 40 = 1240 and 720 - 40 = 680.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> screen rect on 1280x720 at scale 1
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new RectF(540, 310, 200, 100) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -10), new(100, 50), new RectF(20, 10, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-30, 40), new(100, 50), new RectF(1150, 630, 100, 50) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 90), new RectF(0, 630, 1280, 90) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new RectF(20, 20, 1240, 680) },
        { new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -30), new(960, 300), new RectF(160, 30, 960, 300) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rect_PlacedByAnchorsPivotAndPosition(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var rt = TestRuntime.Create();
        var canvas = new SceneObject(rt, "c");
        canvas.Attach<Canvas>();
        var el = new SceneObject(rt, "e");
        el.Transform.MoveUnder(canvas.Transform);
        var r = el.Attach<UiRect>();
        r.AnchorStart = aMin;
        r.AnchorEnd = aMax;
        r.Origin = pivot;
        r.OffsetFromAnchor = pos;
        r.ExtraSize = size;
        var got = r.ScreenRect;
        // Compared to three decimals, because the rectangle is worked out in floating point.
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        Assert.Equal(expected.Width, got.Width, 3);
        Assert.Equal(expected.Height, got.Height, 3);
    }

    [Fact]
    public void Canvas_OnTwiceTheReferenceScreen_ScalesEverything()
    {
        // Twice 1280x720 in both directions, so the scale is 2: the rectangle 20, 10, 100, 50
        // becomes 40, 20, 200, 100, offset and size alike.
        using var rt = TestRuntime.Create(o => { o.ScreenWidth = 2560; o.ScreenHeight = 1440; });
        var canvas = new SceneObject(rt, "c");
        canvas.Attach<Canvas>();
        var el = new SceneObject(rt, "e");
        el.Transform.MoveUnder(canvas.Transform);
        el.Attach<UiRect>().Place(new(0, 1), new(0, 1), new(20, -10), new(100, 50));
        Assert.Equal(new RectF(40, 20, 200, 100), el.Find<UiRect>()!.ScreenRect);
    }

    [Fact]
    public void Child_IsPlacedInItsParentsRect()
    {
        using var rt = TestRuntime.Create();
        var canvas = new SceneObject(rt, "c");
        canvas.Attach<Canvas>();
        var panel = new SceneObject(rt, "panel");
        panel.Transform.MoveUnder(canvas.Transform);
        panel.Attach<UiRect>().Place(new(0, 0), new(0, 0), new(100, 100), new(400, 200));
        var child = new SceneObject(rt, "child");
        child.Transform.MoveUnder(panel.Transform);
        // The anchor is a corner of the panel, not of the screen: x is 500 - 50 = 450, and a top
        // edge 300 up is 720 - 300 = 420 from the top.
        child.Attach<UiRect>().Place(new(1, 1), new(1, 1), Vector2.Zero, new(50, 20));
        // Panel spans x 100..500, y (up) 100..300; the child sits in its top-right corner.
        Assert.Equal(new RectF(450, 420, 50, 20), child.Find<UiRect>()!.ScreenRect);
    }
}

public class UiEventTests
{
    /// <summary>
    /// The caller owns the runtime and must dispose of it; the tests do so with a using variable
    /// right after the call.
    /// </summary>
    private static (Runtime Rt, SceneObject Canvas) Screen()
    {
        var rt = TestRuntime.Create();
        var canvas = new SceneObject(rt, "c");
        canvas.Attach<Canvas>();
        return (rt, canvas);
    }

    /// <summary>
    /// Anchor and pivot are both the top-left corner, so pos is where the button's own corner goes.
    /// A pos of (200, 0) covers x 200 to 300 and y 0 to 50.
    /// </summary>
    private static UiButton AddButton(SceneObject canvas, string name, Vector2 pos, Action onClick)
    {
        var go = new SceneObject(canvas.Runtime, name);
        go.Transform.MoveUnder(canvas.Transform);
        go.Attach<UiRect>().Place(new(0, 1), new(0, 1), pos, new(100, 50));
        go.Attach<UiImage>();
        var b = go.Attach<UiButton>();
        b.AddClickHandler(onClick);
        return b;
    }

    [Fact]
    public void Click_PressAndReleaseOverButton_Fires_ElsewhereOrDragged_DoesNot()
    {
        var (rt, canvas) = Screen();
        using var _ = rt;
        int a = 0, b = 0;
        AddButton(canvas, "a", new(0, 0), () => a++);
        AddButton(canvas, "b", new(200, 0), () => b++);
        rt.Step(1);

        // Button a covers x 0 to 100 and y 0 to 50, so this is its centre.
        rt.Input.Feed.Click(new Vector2(50, 25));
        rt.Step(1);
        Assert.Equal((1, 0), (a, b));

        rt.Input.Feed.Click(new Vector2(150, 25)); // between the buttons
        rt.Step(1);
        // Press and release are fed in separate frames and over different buttons. A click needs
        // both over the same one, so neither counter moves.
        rt.Input.Feed.PointerDown(new Vector2(50, 25));
        rt.Step(1);
        rt.Input.Feed.PointerUp(new Vector2(250, 25)); // dragged onto the other button
        rt.Step(1);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Click_OnOverlap_HitsTopmostOnly_DisabledCanvasTakesNothing()
    {
        var (rt, canvas) = Screen();
        using var _ = rt;
        int under = 0, over = 0;
        AddButton(canvas, "under", new(0, 0), () => under++);
        // Same place as the first button but added later, so it lies on top and takes the click
        // alone.
        AddButton(canvas, "over", new(0, 0), () => over++);
        rt.Step(1);
        rt.Input.Feed.Click(new Vector2(10, 10));
        rt.Step(1);
        Assert.Equal((0, 1), (under, over));

        // With the canvas disabled the same click reaches neither button, and the counts stay as
        // they were.
        canvas.Find<Canvas>()!.Enabled = false;
        rt.Input.Feed.Click(new Vector2(10, 10));
        rt.Step(1);
        Assert.Equal((0, 1), (under, over));
    }

    [Fact]
    public void Keyboard_TabFocusesButtons_EnterClicks()
    {
        var (rt, canvas) = Screen();
        using var _ = rt;
        int a = 0, b = 0;
        AddButton(canvas, "a", new(0, 0), () => a++);
        AddButton(canvas, "b", new(200, 0), () => b++);
        rt.Step(1);
        rt.Input.Feed.Tap(Key.Tab);
        rt.Step(1);
        rt.Input.Feed.Tap(Key.Tab);
        rt.Step(1);
        // The first Tab focused a and the second b, so Enter clicks b.
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(1);
        Assert.Equal((0, 1), (a, b));
    }

    [Fact]
    public void InputField_FocusedByClick_TakesValidatedText_EnterEndsEdit()
    {
        var (rt, canvas) = Screen();
        using var _ = rt;
        var go = new SceneObject(rt, "field");
        go.Transform.MoveUnder(canvas.Transform);
        go.Attach<UiRect>().Place(new(0, 1), new(0, 1), Vector2.Zero, new(300, 50));
        go.Attach<UiImage>();
        var field = go.Attach<UiInputField>();
        field.MaxLength = 3;
        // The validator returns the character to insert, or '\0' to refuse it. Here letters come
        // in as capitals and everything else is turned away.
        field.ValidateInput = (_, _, c) => char.IsLetter(c) ? char.ToUpperInvariant(c) : '\0';
        string? ended = null;
        field.WhenEditEnds(t => ended = t);
        rt.Step(1);

        rt.Input.Feed.Type("a1");
        rt.Step(1);
        Assert.Equal("", field.Text); // not focused yet

        rt.Input.Feed.Click(new Vector2(10, 10));
        rt.Step(1);
        // b becomes B, 2 is refused, c becomes C, ! is refused, and d becomes D. That fills the
        // three places, so e is dropped.
        rt.Input.Feed.Type("b2c!de");
        rt.Step(1);
        Assert.Equal("BCD", field.Text);
        rt.Input.Feed.Tap(Key.Backspace);
        rt.Step(1);
        Assert.Equal("BC", field.Text);
        // Enter ends the edit: the handler receives the text as it stands after the Backspace, and
        // the field gives up the focus.
        rt.Input.Feed.Tap(Key.Enter);
        rt.Step(1);
        Assert.Equal("BC", ended);
        Assert.False(field.IsFocused);
    }
}
