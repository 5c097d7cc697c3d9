using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Game;

/// <summary>The events of play: the hero and the ghosts killed and revived, eaten ghosts scored, a power pellet's effect.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// The hero is caught: ghosts pass through it from now on, a life goes, and either the game is
    /// over or, behind a fade, every walker goes back to its spawn and the level waits for the player.
    /// </summary>
    public void killMuncher()
    {
        if (!_muncherGO.Exists())
        {
            return;
        }
        muncherGhostsIgnoreCollision(true);
        // The power dies with the hero; its siren must not play on over the death.
        _muncherGO.Find<MuncherSounds>()?.stopGhostFrightened();
        _muncherData.alive = false;
        _muncherData.lives--;
        if (_muncherData.lives <= 0)
        {
            doGameOver();
            return;
        }
        // Until full black the ghosts keep moving and the hero's death plays.
        fadeInAndOut(restart, null);
    }

    /// <summary>At full black after a lost life: play stops, the walkers restart on their spawns, the hero lives again.</summary>
    private void restart()
    {
        _inGame = false;
        if (_isPlayableLevel)
        {
            _levelManager?.waitForInput();
        }
        foreach (var ghost in _ghostGOsView)
        {
            if (ghost.Exists())
            {
                ghost.Find<WaypointWalker>()?.startWalker();
            }
        }
        if (_muncherGO.Exists())
        {
            _muncherGO.Find<WaypointWalker>()?.startWalker();
        }
        reviveMuncher();
    }

    public void reviveMuncher()
    {
        _muncherData.alive = true;
        if (_muncherGO.Exists())
        {
            muncherGhostsIgnoreCollision(false);
        }
    }

    /// <summary>Makes every ghost of the map pass through the hero, or meet it again (the dead ones too).</summary>
    public void muncherGhostsIgnoreCollision(bool ignore)
    {
        var hero = heroCollider();
        if (hero is null)
        {
            return;
        }
        var physics = PhysicsWorld.Of(Runtime);
        foreach (var ghost in _ghostGOsView)
        {
            // Entries of unloaded levels stay in the map; there is nothing left of them to tell.
            if (ghost.Exists() && ghost.Find<Collider>() is { } c)
            {
                physics.IgnoreContacts(c, hero, ignore);
            }
        }
    }

    /// <summary>A ghost is eaten (or burnt): it turns to eyes, passes through the hero and scores 100 times the running multiplier, which doubles.</summary>
    public void killGhost(string ghostName)
    {
        if (!lookUpGhost(ghostName, out var ghost) || !ghost.Exists())
        {
            return;
        }
        var ai = ghost.Find<GhostAI>();
        if (ai is null || ai.state == GhostAIState.Dead)
        {
            return;
        }
        ai.state = GhostAIState.Dead;
        ignoreHero(ghost, true);
        if (heroPowerTime() <= 0f)
        {
            _ghostScoreMultiplier = 1;
        }
        ulong points = _ghostScoreMultiplier * Score.Ghost;
        _muncherData.score += points;
        _ghostScoreMultiplier *= Score.GhostEatenMultiplierFactor;
        RisingPoints.show(Runtime, ghost.Transform.Position, ghost.Transform.Up, points);
    }

    /// <summary>An eaten ghost is home: it meets the hero again and scatters.</summary>
    public void reviveGhost(string ghostName)
    {
        if (!lookUpGhost(ghostName, out var ghost) || !ghost.Exists())
        {
            return;
        }
        ignoreHero(ghost, false);
        var ai = ghost.Find<GhostAI>();
        if (ai is not null)
        {
            ai.state = GhostAIState.Scatter;
        }
    }

    /// <summary>The fright sound starts, the hero gets the level's power time and every ghost is frightened.</summary>
    public void powerPelletEaten()
    {
        if (_muncherGO.Exists())
        {
            _muncherGO.Find<MuncherSounds>()?.ghostFrightened();
            var power = _muncherGO.Find<MuncherAI>();
            if (power is not null)
            {
                power.powerTime = ghostFrightenedTimeForCurrentLevel();
            }
        }
        foreach (var ghost in _ghostGOsView)
        {
            if (ghost.Exists())
            {
                ghost.Find<GhostAI>()?.scare();
            }
        }
    }

    /// <summary>A name never registered is the caller's mistake: said in the log, and nothing changes.</summary>
    private bool lookUpGhost(string ghostName, out SceneObject? ghost)
    {
        if (_ghostsGOs.TryGetValue(ghostName, out ghost))
        {
            return true;
        }
        Runtime.Log.Error($"No ghost named '{ghostName}' was registered.");
        return false;
    }

    private void ignoreHero(SceneObject ghost, bool ignore)
    {
        var hero = heroCollider();
        if (hero is not null && ghost.Find<Collider>() is { } c)
        {
            PhysicsWorld.Of(Runtime).IgnoreContacts(c, hero, ignore);
        }
    }

    private Collider? heroCollider() => _muncherGO.Exists() ? _muncherGO.Find<Collider>() : null;

    private float heroPowerTime() => _muncherGO.Exists() ? _muncherGO.Find<MuncherAI>()?.powerTime ?? 0f : 0f;
}
