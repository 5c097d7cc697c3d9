using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game;

/// <summary>
/// The hero's sounds. One source holds one clip at a time: footsteps while walking, a looping
/// chomp while pellets keep coming, and the death, ghost-eaten and level-done clips once each;
/// steps give way to all of them. A second source plays the fright while the hero has power.
/// </summary>
public sealed class MuncherSounds : Component
{
    /// <summary>Seconds without a pellet after which the chomp is let run out.</summary>
    public const float ChompGrace = 0.3f;

    private AudioSource? player;

    public AudioClip? chomp;
    public AudioClip? death;
    public AudioClip? ghost;
    public AudioClip? win;
    public AudioClip? steps;

    /// <summary>The second source, for the fright.</summary>
    public AudioSource? frightened;

    /// <summary>Played over the fright's start when a power pellet is eaten; none for silence.</summary>
    public AudioClip? powerPellet;

    private MuncherWalker? walker;

    private GameManager? gameManager;

    private double lastTimeEaten;

    /// <summary>Played over the main source, without taking it, when a jump starts; none for silence.</summary>
    public AudioClip? jump;

    private bool wasRising;

    /// <summary>Played over the main source when a jump comes down; none for silence.</summary>
    public AudioClip? land;

    private bool wasLanded;

    public AudioSource? source => player;

    protected override void OnStarted()
    {
        lastTimeEaten = 0;
        gameManager = GameManager.Instance;
        player = Find<AudioSource>();
        if (player is not null)
        {
            player.Loop = false;
        }
        walker = Find<MuncherWalker>();
    }

    protected override void OnFrame()
    {
        if (player is null || gameManager is null)
        {
            return;
        }
        if (gameManager.paused)
        {
            player.Stop();
            return;
        }
        if (player.Clip == chomp && Time.Time - lastTimeEaten > ChompGrace)
        {
            // Stops at the end of the bite it is in.
            player.Loop = false;
        }
        if (!player.IsPlaying && gameManager.muncherData.alive)
        {
            player.Clip = steps;
            // Started only while walking on the ground, so standing still does not start and stop it every frame.
            if (walking())
            {
                player.Play();
            }
        }
        if (player.IsPlaying && player.Clip == steps && !walking())
        {
            player.Stop();
        }
        jumpSounds();
    }

    private void jumpSounds()
    {
        if (walker is null || player is null)
        {
            return;
        }
        bool rising = walker.jumpingUp();
        if (rising && !wasRising && jump is not null)
        {
            player.PlayOnce(jump);
        }
        wasRising = rising;
        bool landed = walker.justLanded();
        if (landed && !wasLanded && land is not null)
        {
            player.PlayOnce(land);
        }
        wasLanded = landed;
    }

    private bool walking() => walker is not null && walker.direction() != Direction.None && !walker.jumpingUp() && !walker.jumpingDown();

    /// <summary>A pellet went down: the chomp starts (looping) unless something other than the steps is playing.</summary>
    public void pelletEaten()
    {
        lastTimeEaten = Time.Time;
        if (player is null || (player.IsPlaying && player.Clip != steps))
        {
            return;
        }
        player.Clip = chomp;
        player.Loop = true;
        player.Play();
    }

    /// <summary>Called every frame while the hero is dead; starts the death clip once.</summary>
    public void muncherDeath()
    {
        if (player is null || player.Clip == death)
        {
            return;
        }
        play(death);
    }

    /// <summary>A ghost was eaten: its clip cuts in over whatever played.</summary>
    public void ghostEaten() => play(ghost);

    public void ghostFrightened()
    {
        if (frightened is null)
        {
            return;
        }
        frightened.Play();
        if (powerPellet is not null)
        {
            frightened.PlayOnce(powerPellet);
        }
    }

    public void stopGhostFrightened() => frightened?.Stop();

    /// <summary>The level is left: the level-done clip once, and the level no longer counts as started.</summary>
    public void levelDone()
    {
        if (player is null || player.Clip == win)
        {
            return;
        }
        play(win);
        var level = (gameManager ?? GameManager.Instance).levelManager;
        if (level is not null)
        {
            level.playing = false;
        }
    }

    private void play(AudioClip? clip)
    {
        if (player is null)
        {
            return;
        }
        player.Clip = clip;
        player.Loop = false;
        player.Play();
    }
}
