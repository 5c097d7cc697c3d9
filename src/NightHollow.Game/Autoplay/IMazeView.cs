namespace NightHollow.Game;

/// <summary>
/// A maze as the autopilot's planner sees it: nodes numbered from 0, up to four ways out of each
/// (numbered 0 to 3 as the style names them), and what is left to eat along each way.
/// </summary>
public interface IMazeView
{
    int NodeCount { get; }

    /// <summary>The node the hero reaches by leaving <paramref name="node"/> by <paramref name="way"/>, or -1.</summary>
    int Next(int node, int way);

    /// <summary>The node a ghost reaches that way (ghosts may use ways the hero may not), or -1.</summary>
    int GhostNext(int node, int way);

    /// <summary>The length of that way.</summary>
    float Length(int node, int way);

    /// <summary>How far along that way the nearest thing to eat lies (the far end counts), or a negative number when nothing is left on it.</summary>
    float GoalAlong(int node, int way);
}
