using NightHollow.Engine.Rendering;
using NightHollow.Game.Settings;

namespace NightHollow.Game;

/// <summary>
/// A ghost's body: its own colour while chasing or scattering, the frightened look while
/// frightened (blinking between the two in the last 1.5 s, each look held for the flash limit at
/// least), hidden while dead so only the eyes run home. With reduced flashing it never blinks;
/// a shrinking ring (<see cref="FrightRing"/>) shows the fright running out instead.
/// </summary>
public sealed class GhostCharacter : Character
{
    /// <summary>Fright left at which the body starts to blink.</summary>
    public const double BlinkFrom = 1.5;

    /// <summary>Length of one look of the blink.</summary>
    public const double BlinkStep = 0.15;

    private MeshRenderer? bodyRenderer;

    private Material? chaseMaterial;

    private Material? frightenedMaterial;

    private int materialIndex;

    private GhostAI? ai;

    private GhostAIState lastState = GhostAIState.Chase;

    public int lookIndex => materialIndex;

    public bool bodyShown => bodyRenderer is not null && bodyRenderer.Enabled;

    protected override void OnStarted()
    {
        bodyRenderer = SceneObject.FindChild(Tags.GhostBody)?.Find<MeshRenderer>();
        if (bodyRenderer is not null)
        {
            chaseMaterial = bodyRenderer.Materials[0];
            frightenedMaterial = bodyRenderer.Materials.Count > 1 ? bodyRenderer.Materials[1] : chaseMaterial;
        }
        materialIndex = 0;
        ai = Find<GhostAI>();
        lastState = GhostAIState.Chase;
    }

    /// <summary>Shows the body in the normal (0) or the frightened look.</summary>
    public void setMaterial(int index)
    {
        materialIndex = index;
        if (bodyRenderer is null)
        {
            return;
        }
        bodyRenderer.Enabled = true;
        bodyRenderer.Material = (index != 0 ? frightenedMaterial : chaseMaterial)!;
    }

    /// <summary>Even steps of the blink show the frightened look, odd ones the normal look.</summary>
    public static int blinkLook(double frightLeft) => (long)(frightLeft / FlashLimit.Step(BlinkStep)) % 2 == 0 ? 1 : 0;

    public override void setAnimationState()
    {
        if (walker is not GhostWalker ghost || ai is null)
        {
            return;
        }
        if (ghost.chase() || ghost.scatter())
        {
            if (lastState is GhostAIState.Frightened or GhostAIState.Dead)
            {
                setMaterial(0);
            }
            lastState = ai.state;
        }
        else if (ghost.frightened())
        {
            if (lastState == GhostAIState.Frightened)
            {
                double t = ai.remainingFrightenedTime;
                if (t <= BlinkFrom && !FlashLimit.Reduced(Runtime))
                {
                    setMaterial(blinkLook(t));
                }
            }
            else
            {
                setMaterial(1);
            }
            lastState = GhostAIState.Frightened;
        }
        else if (ghost.dead())
        {
            if (lastState != GhostAIState.Dead)
            {
                if (bodyRenderer is not null)
                {
                    bodyRenderer.Enabled = false;
                }
                Runtime.FindTagged(Tags.Muncher)?.Find<MuncherSounds>()?.ghostEaten();
            }
            lastState = GhostAIState.Dead;
        }
    }
}
