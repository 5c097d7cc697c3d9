using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>The look of a walker: each frame, also during a pause, it sets its state from the walker's.</summary>
public abstract class Character : Component
{
    protected GameManager? gameManager;

    protected Animator? anim;

    protected WaypointWalker? walker;

    protected override void OnCreated()
    {
        gameManager = GameManager.Instance;
        anim = Find<Animator>();
        walker = Find<WaypointWalker>();
    }

    protected override void OnFrame() => setAnimationState();

    public abstract void setAnimationState();
}
