using System.Diagnostics.Tracing;
using System.Globalization;
using NightHollow.Engine.Core;

namespace NightHollow.Bench;

/// <summary>
/// Which types a stretch of play allocates, from the runtime's allocation samples (one sample
/// per about 100 KB allocated, with the type that crossed the mark): enough to tell where steady
/// per-frame garbage comes from.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    private const int GcKeyword = 0x1;
    private readonly Dictionary<string, (int Samples, long Bytes)> _types = [];
    private readonly Lock _lock = new();

    public static void Report(Runtime rt, int frames) => During(() => SceneRuns.Play(rt, frames), 8);

    /// <summary>Prints the types <paramref name="act"/> allocated most of.</summary>
    public static void During(Action act, int top)
    {
        using var trace = new AllocationTrace();
        act();
        // Samples arrive on the listener's own thread, a little after the allocations (not the game's loop).
#pragma warning disable RS0030 // the benchmark runner, not the game's loop, waits for the listener
        Thread.Sleep(TimeSpan.FromMilliseconds(500));
#pragma warning restore RS0030
        foreach (var (type, (samples, bytes)) in trace.Top(top))
        {
            Console.WriteLine($"    sampled {type}: {samples} samples, ~{bytes / 1024} KB");
        }
    }

    /// <summary>
    /// Which component types the steady garbage of a scene comes from: the scene is played again
    /// with all components of one type switched off, for each type in turn, and the types whose
    /// absence takes away steady allocations are listed (switching off a type may also stop the
    /// play that leads to others, so read the list with the scene in mind).
    /// </summary>
    public static void Bisect(string scene, int warm, int frames)
    {
        // Twice: the first run in a process also fills caches that live as long as it does.
        Run(scene, warm, frames, null);
        long baseline = Run(scene, warm, frames, null);
        Console.WriteLine($"    bisecting {scene}: {baseline} B in steady frames with every component on");
        List<Type> types;
        using (var rt = SceneRuns.Boot(scene))
        {
            SceneRuns.Play(rt, warm);
            types = [.. rt.Objects.SelectMany(o => o.Components).Select(c => c.GetType()).Distinct().OrderBy(t => t.Name)];
        }
        foreach (var type in types)
        {
            long bytes = Run(scene, warm, frames, type);
            if (bytes < baseline)
            {
                Console.WriteLine($"    without {type.Name}: {bytes} B ({baseline - bytes} B less)");
            }
        }
    }

    private static long Run(string scene, int warm, int frames, Type? off)
    {
        using var rt = SceneRuns.Boot(scene);
        SceneRuns.Play(rt, warm);
        if (off is not null)
        {
            foreach (var o in rt.Objects)
            {
                foreach (var c in o.Components)
                {
                    if (c.GetType() == off)
                    {
                        c.Enabled = false;
                    }
                }
            }
        }
        SceneRuns.Play(rt, 60);
        return Allocations.Measure(rt, frames).SteadyBytes;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
        {
            return;
        }
        int ti = e.PayloadNames.IndexOf("TypeName");
        int ai = e.PayloadNames.IndexOf("AllocationAmount64");
        string type = ti >= 0 ? e.Payload![ti] as string ?? "?" : "?";
        long amount = ai >= 0 ? Convert.ToInt64(e.Payload![ai], CultureInfo.InvariantCulture) : 0;
        lock (_lock)
        {
            _types.TryGetValue(type, out var t);
            _types[type] = (t.Samples + 1, t.Bytes + amount);
        }
    }

    private List<KeyValuePair<string, (int Samples, long Bytes)>> Top(int n)
    {
        lock (_lock)
        {
            return [.. _types.OrderByDescending(kv => kv.Value.Bytes).Take(n)];
        }
    }
}
