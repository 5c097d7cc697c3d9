using System.Runtime.CompilerServices;
using NightHollow.Engine.Core;

namespace NightHollow.Bench;

/// <summary>Bytes allocated per frame on the game's thread, steady frames apart from events.</summary>
internal readonly record struct Allocations(long SteadyBytes, int SteadyFrames, int AllocatingFrames, long MaxFrameBytes, long EventBytes, int EventFrames, string Sizes)
{
    public double SteadyPerFrame => SteadyFrames == 0 ? 0 : (double)SteadyBytes / SteadyFrames;

    public string Describe() =>
        $"{AllocatingFrames} of {SteadyFrames} steady frames allocated, most {MaxFrameBytes} B; {EventFrames} event frames (scene loads, objects made or removed, new log lines) took {EventBytes} B";

    /// <summary>
    /// Which objects are alive, as one number: their count and identities, so a frame that makes
    /// one object and removes another is seen as well (a decoration spawning as an eaten dot goes).
    /// </summary>
    public static long Census(Runtime rt)
    {
        var objects = rt.Objects;
        long sum = objects.Count;
        for (int i = 0; i < objects.Count; i++)
        {
            sum += (long)RuntimeHelpers.GetHashCode(objects[i]) * 31;
        }
        return sum;
    }

    /// <summary>
    /// Plays <paramref name="frames"/> frames, reading the thread's allocation counter around each.
    /// A frame that loads a scene, makes or removes objects (a pick-up, a points label), or writes
    /// a freshly made log line is an event, not steady play, and so is the frame after one (where
    /// new objects start).
    /// </summary>
    public static Allocations Measure(Runtime rt, int frames)
    {
        // The log keeps its last lines in a queue that grows until it holds them all; grown now,
        // so its one-time growth is not read as the game's garbage (log lines are outside the budget).
        for (int i = rt.Log.Recent.Count; i < Engine.Platform.Log.RecentCapacity; i++)
        {
            rt.Log.Info("bench: log filled before measuring");
        }
        // A line whose text is a string met before was not built for this frame (the game keeps
        // fixed lines ready); only a freshly made line is the log's own cost.
        var seen = new HashSet<string>(4096, ReferenceEqualityComparer.Instance);
        int logLines = 0;
        void OnLine(Engine.Platform.LogLine line)
        {
            if (seen.Count < 4000 && seen.Add(line.Text))
            {
                logLines++;
            }
        }
        rt.Log.LineWritten += OnLine;
        long steady = 0, events = 0, max = 0;
        int steadyFrames = 0, eventFrames = 0, allocating = 0;
        bool afterEvent = false;
        var sizes = new SortedDictionary<long, int>();
        try
        {
            for (int f = 0; f < frames; f++)
            {
                int lines = logLines;
                int loads = rt.Scenes.LoadCount;
                long objects = Census(rt);
                long b = GC.GetAllocatedBytesForCurrentThread();
                SceneRuns.Frame(rt);
                long d = GC.GetAllocatedBytesForCurrentThread() - b;
                if (rt.Scenes.LoadCount != loads && f > 0)
                {
                    // The scene is over (level cleared, game lost): what follows is another scene.
                    events += d;
                    eventFrames++;
                    break;
                }
                bool changed = rt.Scenes.LoadCount != loads || Census(rt) != objects;
                if (changed || afterEvent || lines != logLines)
                {
                    events += d;
                    eventFrames++;
                }
                else
                {
                    steady += d;
                    steadyFrames++;
                    if (d > 0)
                    {
                        allocating++;
                        sizes.TryGetValue(d, out int k);
                        sizes[d] = k + 1;
                    }
                    max = Math.Max(max, d);
                }
                afterEvent = changed;
            }
        }
        finally
        {
            rt.Log.LineWritten -= OnLine;
        }
        string sizeList = string.Join(", ", sizes.Select(kv => $"{kv.Key} B x{kv.Value}"));
        return new Allocations(steady, steadyFrames, allocating, max, events, eventFrames, sizeList);
    }
}
