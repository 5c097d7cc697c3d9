using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A pellet: eaten, it hides, scores 10, counts toward the level and makes the hero chomp.</summary>
public sealed class Pellet : Powerup
{
    protected override void OnCreated() => action = eat;

    private void eat()
    {
        hide();
        var gm = GameManager.Instance;
        gm.muncherData.score += Score.Pellet;
        gm.levelData.pelletsEaten++;
        Runtime.FindTagged(Tags.Muncher)?.Find<MuncherSounds>()?.pelletEaten();
    }
}
