using System.Diagnostics;
using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// The hidden measuring mode (<c>--bench-render SECONDS</c>) the benchmarks run the program in:
/// the scene in the real window with no frame-rate cap, played by the autopilot when asked. It
/// prints a line as soon as the first frame is on the screen, then, after two seconds of warm-up,
/// draws short slices of empty frames and of the scene in turn for SECONDS, so a busy machine
/// slows both alike, and prints one line of figures: the median of the slices' cost against the
/// empty frame, frame rates, bytes allocated per frame, draw calls, uploads, peak memory.
/// </summary>
internal static class RenderMeasure
{
    public const string FirstFrameMarker = "bench-render first-frame";
    public const string ResultMarker = "bench-render result";

    /// <summary>Length of one slice; a pair of them (empty, scene) gives one ratio.</summary>
    private const double SliceSeconds = 0.1;

    public static int Run(CommandLine cl, Runtime runtime, TextWriter stdout, TextWriter stderr)
    {
        double seconds = cl.BenchRenderSeconds ?? 1;
        GameSetup.Install(runtime);
        Autoplay.Set(runtime, cl.Autoplay);
        // The screen being measured stays up: the autopilot plays its levels, not the screens between them.
        Autoplay.PlayScreens(runtime, false);
        string scene = cl.Scene ?? GameSetup.FirstScene;
        if (!runtime.Scenes.Exists(scene))
        {
            stderr.WriteLine($"{Program.Name}: unknown scene '{CommandLine.Shown(scene)}' (known: {string.Join(", ", runtime.Scenes.Names)})");
            return ExitCodes.BadArguments;
        }
        var size = cl.BenchSize ?? (1280, 720);
        using var host = new WindowHost(runtime, new WindowHostOptions { Uncapped = true, Width = size.Width, Height = size.Height, Antialias = !GpuCheck.SoftwareLikely() });
        if (!host.Open())
        {
            stderr.WriteLine($"{Program.Name}: {DisplayCheck.NoDisplayMessage}");
            return ExitCodes.NoDisplay;
        }
        var clock = Stopwatch.StartNew();
        runtime.Boot(scene);
        host.Step();
        stdout.WriteLine(FormattableString.Invariant($"{FirstFrameMarker} {clock.Elapsed.TotalMilliseconds:F1} ms after the window opened"));
        stdout.Flush();

        // Two seconds of play first, so that batches and lists have grown to what the scene needs.
        For(host, Math.Min(2.0, seconds), host.Step);
        For(host, 0.1, host.StepEmpty);
        int meshUploads = host.MeshUploads;
        int textureUploads = host.TextureUploads;
        var ratios = new List<double>();
        var sceneRates = new List<double>();
        var emptyRates = new List<double>();
        long sceneFrames = 0;
        long allocated = 0;
        long drawAllocated = host.DrawAllocatedBytes;
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds && !Raylib_cs.Raylib.WindowShouldClose())
        {
            var (ef, es) = For(host, SliceSeconds / 2, host.StepEmpty);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (sf, ss) = For(host, SliceSeconds, host.Step);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            sceneFrames += sf;
            double empty = ef / es;
            double fps = sf / ss;
            emptyRates.Add(empty);
            sceneRates.Add(fps);
            ratios.Add(empty / fps);
        }
        drawAllocated = host.DrawAllocatedBytes - drawAllocated;
        int drawCalls = host.MeshDrawCalls;
        long vertices = host.MeshVertices;
        string batches = host.DescribeBatches();
        int uploads = host.MeshUploads - meshUploads + host.TextureUploads - textureUploads;
        double frames = Math.Max(1, sceneFrames);
        stdout.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{ResultMarker} scene={scene} now={runtime.Scenes.ActiveName} size={Raylib_cs.Raylib.GetRenderWidth()}x{Raylib_cs.Raylib.GetRenderHeight()} ratio={Median(ratios):F2} fps={Median(sceneRates):F1} empty-fps={Median(emptyRates):F1} slices={ratios.Count} bytes-per-frame={allocated / frames:F1} draw-bytes-per-frame={drawAllocated / frames:F1} draw-calls={drawCalls} vertices={vertices} uploads-while-measuring={uploads} peak-rss-kb={PeakResidentKb()}"));
        stdout.WriteLine($"bench-render batches {batches}");
        stdout.Flush();
        return ExitCodes.Ok;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>Frames of <paramref name="step"/> for about <paramref name="seconds"/>; stops early if the window is closed.</summary>
    private static (int Frames, double Seconds) For(WindowHost host, double seconds, Action step)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib_cs.Raylib.WindowShouldClose())
        {
            step();
            frames++;
        }
        return (frames, Math.Max(watch.Elapsed.TotalSeconds, 1e-9));
    }

    /// <summary>The process's peak resident memory in KB (Linux's high-water mark), or the peak working set elsewhere.</summary>
    private static long PeakResidentKb()
    {
        const string Path = "/proc/self/status";
        if (File.Exists(Path))
        {
            foreach (var line in File.ReadLines(Path))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal) &&
                    long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                {
                    return kb;
                }
            }
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / 1024;
    }
}
