namespace NightHollow.Desktop;

/// <summary>
/// Whether drawing will most likely be done in software: multisampled edges are cheap on a real
/// graphics card and cost a software renderer a good share of its frame, so they are asked for
/// only when a card is likely there.
/// </summary>
public static class GpuCheck
{
    public static bool SoftwareLikely() => SoftwareLikely(HostEnvironment.Process.Get, Directory.Exists);

    /// <summary>The same, from the given environment and file system (for tests).</summary>
    public static bool SoftwareLikely(Func<string, string?> env, Func<string, bool> directoryExists)
    {
        if (env("LIBGL_ALWAYS_SOFTWARE") is "1" or "true")
        {
            return true;
        }
        if (env("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr")
        {
            return true;
        }
        // On Linux a card shows up as a render node; without one Mesa draws on the processor.
        return OperatingSystem.IsLinux() && !directoryExists("/dev/dri");
    }
}
