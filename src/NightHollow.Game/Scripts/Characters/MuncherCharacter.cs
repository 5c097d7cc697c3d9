/*
 * Turns the walker's motion flags and the alive flag into one animation number per call, testing
 * death first, then revival, then movement. The remembered state links the calls: it picks the
 * death that fits the last movement and reveals a revival.
 */
namespace NightHollow.Game;

/// <summary>
/// Drives the hero's animation parameter "AnimState" from its walker's motion flags and its
/// alive flag: idle 0, run 1, rising 2, falling 3, landing 4, back to life 5, and a death (6 to 9)
/// that matches what it was doing.
/// </summary>
public sealed class MuncherCharacter : Character
{
    public const string AnimState = "AnimState";

    private MuncherState lastState = MuncherState.Idle;

    public MuncherState state => lastState;

    public override void setAnimationState()
    {
        if (gameManager is null || walker is not MuncherWalker hero)
        {
            return;
        }
        if (!gameManager.muncherData.alive)
        {
            // Die gives null, so later calls while dead keep the first choice: dying in JumpUp
            // sets 6, and 6 stays.
            int? death = lastState switch
            {
                MuncherState.Idle => 8,
                MuncherState.Run => 9,
                MuncherState.JumpUp => 6,
                MuncherState.JumpDown => 7,
                _ => null,
            };
            if (death is int value)
            {
                anim?.SetCount(AnimState, value);
            }
            lastState = MuncherState.Die;
            Find<MuncherSounds>()?.muncherDeath();
            return;
        }
        // Alive with Die still remembered means a revival; storing Idle lets the next call reach
        // the movement checks.
        if (lastState == MuncherState.Die)
        {
            set(5, MuncherState.Idle);
            return;
        }
        if (hero.grounded())
        {
            // Tested before moving, so a running hero still shows 4 on landing; it is remembered
            // as Idle, so a death straight after gives 8.
            if (hero.justLanded())
            {
                set(4, MuncherState.Idle);
            }
            else if (!hero.moving())
            {
                set(0, MuncherState.Idle);
            }
            else
            {
                set(1, MuncherState.Run);
            }
        }
        else if (hero.jumpingUp())
        {
            set(2, MuncherState.JumpUp);
        }
        else if (hero.jumpingDown())
        {
            set(3, MuncherState.JumpDown);
        }
    }

    private void set(int value, MuncherState next)
    {
        anim?.SetCount(AnimState, value);
        lastState = next;
    }
}
