namespace NightHollow.Bench;

internal static class WindowBench
{
    public static void Run(Figures figures, BenchSettings settings) => figures.Skipped("window", "not yet");
}
