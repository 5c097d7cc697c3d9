using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// Moves a ghost along the graph. It decides nothing itself: at every node, and at once when a
/// turn-about is ordered, it asks the ghost's decisions for a way and follows it, at the level's
/// speed for the ghost's mode. A dead ghost that reaches its spawn is revived; touching the hero
/// either eats the ghost or kills the hero.
/// </summary>
public sealed class GhostWalker : WaypointWalker
{
    private GhostAI? ai;

    public GhostWalker()
    {
        turnTolerance = 0.01f;
        walkSpeed = 5f;
    }

    public GhostAI? decisions => ai;

    public bool chase() => ai?.state == GhostAIState.Chase;

    public bool scatter() => ai?.state == GhostAIState.Scatter;

    public bool frightened() => ai?.state == GhostAIState.Frightened;

    public bool dead() => ai?.state == GhostAIState.Dead;

    protected override void awake()
    {
        gameManager?.registerGhost(Name, SceneObject);
        ai = Find<GhostAI>();
    }

    protected override void startState() => ai?.resetMode();

    protected override void updateInput()
    {
    }

    protected override void updateDirection()
    {
        if ((ai is not null && ai.forceReverse) || atNextNode())
        {
            processDirection();
        }
    }

    protected override void processDirection()
    {
        currentNode = nextNode;
        var d = ai?.direction() ?? Direction.None;
        currentDirection = d;
        if (d != Direction.None)
        {
            var next = currentNode?.getAdjacent(d);
            if (next is null)
            {
                // Only a turn-about right after a tunnel, or a one-way link, names a missing way: stand.
                currentDirection = Direction.None;
                next = currentNode;
            }
            nextNode = next;
        }
        aim();
        if (ai is not null && ai.state == GhostAIState.Dead && currentNode == spawn)
        {
            gameManager?.reviveGhost(Name);
        }
    }

    protected override void updateMove()
    {
        float factor = gameManager?.ghostSpeedMultiplier(ai?.state ?? GhostAIState.Chase) ?? 1f;
        moveAmount = Vector3.UnitZ * (walkSpeed * factor);
    }

    protected override void update()
    {
    }

    protected override void OnCollisionBegan(Collision collision)
    {
        var other = collision.Other;
        if (!other.HasTag(Tags.Muncher) || gameManager is null || !gameManager.muncherData.alive || ai is null)
        {
            return;
        }
        switch (ai.state)
        {
            case GhostAIState.Frightened:
                gameManager.killGhost(Name);
                break;
            case GhostAIState.Chase:
            case GhostAIState.Scatter:
                gameManager.killMuncher();
                break;
        }
    }
}
