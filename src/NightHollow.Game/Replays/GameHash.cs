using NightHollow.Engine.Core;
using NightHollow.Engine.Recording;

namespace NightHollow.Game;

/// <summary>
/// One hash of where a run stands: the frame, every object's position, both styles' score, lives
/// and pellets, and the random source. Two runs that agree here have played the same game so far.
/// </summary>
public static class GameHash
{
    /// <summary>The hash as 16 hexadecimal digits.</summary>
    public static string Text(Runtime runtime) => Format(Of(runtime));

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public static ulong Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var h = new StateHasher();
        h.Add(runtime.Time.FramesStepped);
        h.Add(BitConverter.DoubleToUInt64Bits(runtime.Time.Time));
        var objects = runtime.Objects;
        h.Add(objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].IsAlive)
            {
                h.Add(objects[i].Transform.Position);
            }
        }
        var s = SharedState.Of(runtime);
        if (s.gameManager.Exists())
        {
            var gm = s.gameManager;
            h.Add(gm.muncherData.score);
            h.Add(gm.muncherData.lives);
            h.Add(gm.muncherData.bombs);
            h.Add(gm.levelData.pelletsEaten);
            h.Add(gm.levelData.pelletsTotal);
        }
        h.Add(s.score);
        h.Add(s.lives);
        h.Add(s.Level);
        h.Add(s.dotsEaten);
        var (a, b) = runtime.Random.State;
        h.Add(a);
        h.Add(b);
        return h.Value;
    }
}
