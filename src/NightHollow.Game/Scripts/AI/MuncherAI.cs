using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// The hero's power after a power pellet: counts down in play; every frame without power it
/// stops the fright sound and puts the ghost score multiplier back to 1.
/// </summary>
public sealed class MuncherAI : Component
{
    private GameManager? gameManager;

    /// <summary>Seconds of power left; 0 without power.</summary>
    public float powerTime;

    protected override void OnCreated()
    {
        gameManager = GameManager.Instance;
        powerTime = 0f;
    }

    protected override void OnFrame()
    {
        if (gameManager is null || gameManager.paused || !gameManager.inGame)
        {
            return;
        }
        if (powerTime > 0f)
        {
            powerTime -= Time.StepLength;
            return;
        }
        powerTime = 0f;
        var hero = gameManager._muncherGO;
        if (hero.Exists())
        {
            hero.Find<MuncherSounds>()?.stopGhostFrightened();
        }
        gameManager._ghostScoreMultiplier = 1;
    }
}
