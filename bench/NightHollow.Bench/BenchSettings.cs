namespace NightHollow.Bench;

/// <summary>How long each figure is measured: the full run, or a quick look with --quick.</summary>
internal sealed record BenchSettings
{
    /// <summary>"full" or "quick".</summary>
    public string Name { get; init; } = "full";

    /// <summary>Frames per timed run.</summary>
    public int Frames { get; init; } = 3000;

    /// <summary>Timed runs per figure; the median is reported.</summary>
    public int Repetitions { get; init; } = 5;

    /// <summary>Frames played in each scene before its figures are taken.</summary>
    public int WarmFrames { get; init; } = 1200;

    /// <summary>Frames of each scene in the throwaway pass that settles the compiler.</summary>
    public int JitWarmFrames { get; init; } = 3000;

    /// <summary>Seconds each scene is drawn in the window.</summary>
    public double RenderSeconds { get; init; } = 4;

    /// <summary>Sample which types steady play allocates, when it allocates.</summary>
    public bool TraceAllocations { get; init; }

    public static BenchSettings Quick { get; } = new()
    {
        Name = "quick",
        Frames = 1000,
        Repetitions = 3,
        WarmFrames = 600,
        JitWarmFrames = 1200,
        RenderSeconds = 2,
    };
}
