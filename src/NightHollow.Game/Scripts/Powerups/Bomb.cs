using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>A bomb pick-up: three bombs for the hero, no points, and it is gone.</summary>
public sealed class Bomb : Powerup
{
    public const int BombsPerPickup = 3;

    /// <summary>Played over the hero's own sounds when picked up, if set.</summary>
    public AudioClip? pickupSound;

    protected override void OnCreated() => action = eat;

    private void eat()
    {
        GameManager.Instance.muncherData.bombs += BombsPerPickup;
        if (pickupSound is not null)
        {
            // A one-shot does not take the hero's source from the clip it holds.
            Runtime.FindTagged(Tags.Muncher)?.Find<AudioSource>()?.PlayOnce(pickupSound);
        }
        SceneObject.Destroy();
    }
}
