using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A power pellet: like a pellet, for 20, and it gives the hero power and frightens every ghost.</summary>
public sealed class PowerPellet : Powerup
{
    protected override void OnCreated() => action = eat;

    private void eat()
    {
        hide();
        var gm = GameManager.Instance;
        gm.muncherData.score += Score.PowerPellet;
        gm.levelData.pelletsEaten++;
        gm.powerPelletEaten();
        Runtime.FindTagged(Tags.Muncher)?.Find<MuncherSounds>()?.pelletEaten();
    }
}
