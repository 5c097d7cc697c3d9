/*
 * Exercises InputBindings on its own and then through the input of a runtime. The tests of the
 * table alone start from its defaults and read back the two key slots and one pad slot of an
 * action. The others put raw keys or stick positions into the feed and then run a frame, which
 * must come after the feed for the actions to see it.
 */
using System.Numerics;
using NightHollow.Engine.Input;

namespace NightHollow.Engine.Tests.Input;

/// <summary>Actions through the bindings: conflicts refused on one screen, allowed across screens, reset, and what counts as a press.</summary>
public sealed class BindingsTests
{
    [Theory]
    [InlineData(InputAction.Jump, Key.X, InputAction.Bomb)]
    [InlineData(InputAction.MoveUp, Key.V, InputAction.Detonate)]
    [InlineData(InputAction.Confirm, Key.Escape, InputAction.Back)]
    [InlineData(InputAction.Confirm, Key.Left, InputAction.MoveLeft)]
    [InlineData(InputAction.Pause, Key.S, InputAction.MoveDown)]
    [InlineData(InputAction.Jump, Key.PadStart, InputAction.Pause)]
    public void Bind_AKeyAnotherActionOfTheSameScreenHas_IsRefusedAndChangesNothing(InputAction action, Key key, InputAction holder)
    {
        var b = new InputBindings();
        int version = b.Version;
        // All three slots are read before the attempt, so a refusal that had already written one
        // of them would show.
        var before = (b.KeyOf(action, 0), b.KeyOf(action, 1), b.PadOf(action));

        Assert.False(b.TryBind(action, key, out var conflict));

        Assert.Equal(holder, conflict);
        Assert.Equal(before, (b.KeyOf(action, 0), b.KeyOf(action, 1), b.PadOf(action)));
        Assert.True(b.Has(holder, key));
        Assert.Equal(version, b.Version);
    }

    [Theory]
    [InlineData(InputAction.Jump, Key.Enter)]
    [InlineData(InputAction.Back, Key.P)]
    [InlineData(InputAction.Confirm, Key.Z)]
    public void Bind_AKeyOnlyAnActionOfTheOtherScreenHas_IsTaken(InputAction action, Key key)
    {
        var b = new InputBindings();
        Assert.True(b.TryBind(action, key, out var conflict));
        Assert.Null(conflict);
        // A successful bind fills the first slot and empties the second, so the action answers to
        // this one key.
        Assert.Equal((key, Key.None), (b.KeyOf(action, 0), b.KeyOf(action, 1)));
    }

    [Fact]
    public void Bind_APadButton_ChangesOnlyThePad_AndResetBringsEverythingBack()
    {
        var b = new InputBindings();
        Assert.True(b.TryBind(InputAction.Bomb, Key.PadRightShoulder, out _));
        Assert.True(b.TryBind(InputAction.MoveUp, Key.I, out _));
        // The pad button went to the pad slot by itself, and Bomb kept its key X.
        Assert.Equal((Key.X, Key.PadRightShoulder), (b.KeyOf(InputAction.Bomb), b.PadOf(InputAction.Bomb)));

        b.ResetToDefaults();

        foreach (var a in InputBindings.Actions)
        {
            Assert.Equal(InputBindings.DefaultOf(a), (b.KeyOf(a, 0), b.KeyOf(a, 1), b.PadOf(a)));
        }
        // The defaults must be free of clashes themselves, or a reset would bring back a table
        // that TryBind would refuse.
        Assert.Null(b.FirstClash());
    }

    [Fact]
    public void Actions_FollowTheBoundKeys_AndTheAxesToo()
    {
        using var rt = TestRuntime.Create();
        var input = rt.Input;
        Assert.True(input.Bindings.TryBind(InputAction.MoveLeft, Key.J, out _));

        // Left was the key of MoveLeft until J replaced it, so it must now move neither the action
        // nor the axis.
        input.Feed.Tap(Key.Left);
        rt.Frame(1f / 60f);
        Assert.False(input.ActionWentDown(InputAction.MoveLeft));
        Assert.Equal(0f, input.AxisValue(InputState.Horizontal));

        input.Feed.KeyDown(Key.J);
        rt.Frame(1f / 60f);
        Assert.True(input.ActionWentDown(InputAction.MoveLeft));
        Assert.Equal(-1f, input.AxisValue(InputState.Horizontal));
        // Nothing new is fed: J is still down, so this frame reports it as held but no longer as a
        // fresh press.
        rt.Frame(1f / 60f);
        Assert.False(input.ActionWentDown(InputAction.MoveLeft));
        Assert.True(input.IsActionHeld(InputAction.MoveLeft));
    }

    [Fact]
    public void Stick_LeaningPastHalfway_IsOnePressOfThatMove_UntilItLeansAnotherWay()
    {
        using var rt = TestRuntime.Create();
        var input = rt.Input;
        var downs = new List<InputAction?>();
        // In order: 0.3 is under half, 0.8 presses right, 0.9 is the same lean, -0.7 presses down,
        // zero lets go, and -0.6 presses down anew.
        foreach (var stick in new[] { new Vector2(0.3f, 0f), new Vector2(0.8f, 0.1f), new Vector2(0.9f, 0f), new Vector2(0.1f, -0.7f), Vector2.Zero, new Vector2(0f, -0.6f) })
        {
            input.Feed.Stick = stick;
            rt.Frame(1f / 60f);
            // The cast to a nullable makes FirstOrDefault give null when nothing went down; the
            // plain enum would give its zero value, which can be mistaken for an action.
            downs.Add(InputBindings.Actions.Cast<InputAction?>().FirstOrDefault(a => input.ActionWentDown(a!.Value)));
        }
        Assert.Equal([null, InputAction.MoveRight, null, InputAction.MoveDown, null, InputAction.MoveDown], downs);
    }
}
