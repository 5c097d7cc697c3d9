namespace NightHollow.Game;

/// <summary>The four ways out of a node, and none.</summary>
public enum Direction
{
    Front = 0,
    Back = 1,
    Left = 2,
    Right = 3,
    None = 4,
}
