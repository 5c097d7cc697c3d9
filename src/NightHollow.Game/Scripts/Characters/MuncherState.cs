namespace NightHollow.Game;

/// <summary>What the hero's animation last showed.</summary>
public enum MuncherState
{
    Idle = 0,
    Run = 1,
    JumpUp = 2,
    JumpDown = 3,
    Die = 4,
}
