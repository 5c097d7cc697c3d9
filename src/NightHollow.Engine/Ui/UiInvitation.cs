using NightHollow.Engine.Core;

namespace NightHollow.Engine.Ui;

/// <summary>
/// Marks an element that asks the player to act (a key hint, "press a key to start") rather than
/// showing what happens in the game: a recorded game played back draws it not.
/// </summary>
public sealed class UiInvitation : Component
{
}
