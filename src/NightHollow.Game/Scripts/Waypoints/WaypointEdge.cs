namespace NightHollow.Game;

/// <summary>Two nodes that are neighbours; no direction, cost or length.</summary>
public sealed class WaypointEdge
{
    public WaypointEdge(WaypointNode one, WaypointNode two)
    {
        this.one = one;
        this.two = two;
    }

    public WaypointNode one;

    public WaypointNode two;

    public override string ToString() => $"{one.Name}-{two.Name}";
}
