using NightHollow.Engine.Core;
using NightHollow.Game.Classic;

namespace NightHollow.Game;

/// <summary>
/// Keeps a running score as the stored best as soon as it passes it, at most once a second while
/// it keeps rising, so that closing the window, a crash or a lost focus never loses it.
/// <see cref="saveNow"/> stores both styles' running scores at once (quit, close, focus loss).
/// </summary>
public sealed class BestScoreKeeper
{
    /// <summary>Fewest real seconds between two writes while the score keeps rising.</summary>
    public const double SecondsBetweenWrites = 1.0;

    private readonly string _key;
    private double _lastWrite = double.NegativeInfinity;

    public BestScoreKeeper(string key) => _key = key;

    /// <summary>Stores <paramref name="score"/> when it beats the stored best and the last write is a second old.</summary>
    public bool offer(Runtime rt, long score)
    {
        int value = (int)Math.Min(score, int.MaxValue);
        double now = rt.Time.RealTime;
        if (value <= rt.Preferences.ReadInt(_key, 0) || now - _lastWrite < SecondsBetweenWrites)
        {
            return false;
        }
        rt.Preferences.WriteInt(_key, value);
        Settings.PlayerSettings.NoteBest(rt, _key);
        _lastWrite = now;
        return true;
    }

    /// <summary>Stores whichever running score beats its stored best, and writes the preferences now.</summary>
    public static void saveNow(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // Everything from rt itself: the caller may stand in another runtime (a host watching a replay).
        var prefs = rt.Preferences;
        var shared = SharedState.Of(rt);
        if (shared.score > prefs.ReadInt(ClassicNames.BestScoreKey, 0))
        {
            prefs.WriteInt(ClassicNames.BestScoreKey, shared.score);
            Settings.PlayerSettings.NoteBest(rt, ClassicNames.BestScoreKey);
        }
        if (shared.gameManager is { IsAlive: true } gm)
        {
            int worlds = (int)Math.Min(gm.muncherData.score, int.MaxValue);
            if (worlds > prefs.ReadInt(WorldsNames.BestScoreKey, 0))
            {
                prefs.WriteInt(WorldsNames.BestScoreKey, worlds);
                Settings.PlayerSettings.NoteBest(rt, WorldsNames.BestScoreKey);
            }
        }
        // Never waits on the frame: a folder held by another game is tried again on a later frame.
        prefs.SaveWhenDue();
    }
}
