using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// Lays the level's pellets along every edge the hero may walk, in the first frame (after every
/// node has found its neighbours): one on each inner position of an edge, and one pellet or
/// power pellet on each node that ends such an edge, however many edges meet there.
/// </summary>
public sealed class PelletManager : Component
{
    private WaypointGraph? graph;

    private PlanetTopography? topography;

    /// <summary>Template names of a pellet and a power pellet.</summary>
    public string pellet = "Pellet";

    public string powerPellet = "PowerPellet";

    private HashSet<WaypointNode>? nodePellet;

    private bool done;

    public bool laid => done;

    protected override void OnStarted()
    {
        // Not complete (0 of 0) before the pellets exist.
        GameManager.Instance.levelData.pelletsTotal = 1;
    }

    protected override void OnFrame()
    {
        if (!done)
        {
            layPellets();
        }
    }

    private void layPellets()
    {
        graph = Find<WaypointGraph>();
        topography = Find<PlanetTopography>();
        nodePellet = [];
        var edges = graph?.edges ?? [];
        Runtime.Log.Info($"Edges: {edges.Count}");
        int total = 0;
        if (topography is not null)
        {
            foreach (var edge in edges)
            {
                var one = edge.one;
                var two = edge.two;
                if (!one.muncherWalkable || !two.muncherWalkable)
                {
                    continue;
                }
                topography.getPelletPositions(one, two, out var positions);
                if (positions.Count == 0)
                {
                    continue;
                }
                for (int i = 1; i < positions.Count - 1; i++)
                {
                    make(pellet, positions[i]);
                }
                total += Math.Max(0, positions.Count - 2);
                if (nodePellet.Add(one))
                {
                    make(one.powerPellet ? powerPellet : pellet, positions[0]);
                    total++;
                }
                if (nodePellet.Add(two))
                {
                    make(two.powerPellet ? powerPellet : pellet, positions[^1]);
                    total++;
                }
            }
        }
        GameManager.Instance.levelData.pelletsTotal = total;
        done = true;
    }

    private void make(string template, Vector3 position) => Runtime.Templates.Make(template, position, Quaternion.Identity);
}
