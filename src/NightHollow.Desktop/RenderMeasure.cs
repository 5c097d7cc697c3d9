using System.Diagnostics;
using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// The hidden measuring mode (<c>--bench-render SECONDS</c>) the benchmarks run the program in:
/// the scene in the real window with no frame-rate cap, played by the autopilot when asked. It
/// prints a line as soon as the first frame is on the screen, then, after a second of warm-up,
/// counts the scene's frames for SECONDS and the frames of an empty window for half as long, and
/// prints one line of figures: frame rates, draw calls, uploads while measuring, peak memory.
/// </summary>
internal static class RenderMeasure
{
    public const string FirstFrameMarker = "bench-render first-frame";
    public const string ResultMarker = "bench-render result";

    public static int Run(CommandLine cl, Runtime runtime, TextWriter stdout, TextWriter stderr)
    {
        double seconds = cl.BenchRenderSeconds ?? 1;
        GameSetup.Install(runtime);
        Autoplay.Enabled = cl.Autoplay;
        string scene = cl.Scene ?? GameSetup.FirstScene;
        if (!runtime.Scenes.Exists(scene))
        {
            stderr.WriteLine($"{Program.Name}: unknown scene '{scene}' (known: {string.Join(", ", runtime.Scenes.Names)})");
            return ExitCodes.BadArguments;
        }
        using var host = new WindowHost(runtime, new WindowHostOptions { Uncapped = true });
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

        For(host, Math.Min(1.0, seconds), host.Step);
        int meshUploads = host.MeshUploads;
        int textureUploads = host.TextureUploads;
        var (frames, elapsed) = For(host, seconds, host.Step);
        int drawCalls = host.MeshDrawCalls;
        long vertices = host.MeshVertices;
        string batches = host.DescribeBatches();
        int uploads = host.MeshUploads - meshUploads + host.TextureUploads - textureUploads;
        For(host, 0.25, host.StepEmpty);
        var (emptyFrames, emptyElapsed) = For(host, seconds / 2, host.StepEmpty);
        stdout.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{ResultMarker} scene={scene} now={runtime.Scenes.ActiveName} fps={frames / elapsed:F1} empty-fps={emptyFrames / emptyElapsed:F1} draw-calls={drawCalls} vertices={vertices} uploads-while-measuring={uploads} peak-rss-kb={PeakResidentKb()}"));
        stdout.WriteLine($"bench-render batches {batches}");
        stdout.Flush();
        return ExitCodes.Ok;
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
