namespace NightHollow.Game;

/// <summary>The modes of a worlds ghost.</summary>
public enum GhostAIState
{
    Chase = 0,
    Scatter = 1,
    Frightened = 2,
    Dead = 3,
}
