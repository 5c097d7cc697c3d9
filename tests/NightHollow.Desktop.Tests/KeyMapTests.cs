/*
 * Checks the table that turns Raylib keys into the game's keys, from both sides: chosen keys must
 * map as listed, and the game's own keys must be reachable.
 */
using NightHollow.Engine.Input;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

public sealed class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.P, Key.P)]
    [InlineData(KeyboardKey.Z, Key.Z)]
    [InlineData(KeyboardKey.Zero, Key.Digit0)]
    [InlineData(KeyboardKey.Nine, Key.Digit9)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Up, Key.Up)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.F12, Key.None)]
    public void ToKey_MapsRaylibKeys(KeyboardKey from, Key to) => Assert.Equal(to, KeyMap.ToKey(from));

    [Fact]
    public void Keys_EveryKeyboardKeyOfTheGame_HasARaylibKey()
    {
        // Keyboard and pad entries are joined, so a key reached by a pad button alone also counts.
        // Key.None is left out below, being the answer for an unmapped key such as F12.
        var mapped = KeyMap.Keys.Select(p => p.To).Concat(KeyMap.PadButtons.Select(p => p.To)).ToHashSet();

        var missing = Enum.GetValues<Key>().Where(k => k != Key.None && !mapped.Contains(k)).ToList();

        Assert.Empty(missing);
    }
}
