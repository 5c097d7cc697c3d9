namespace NightHollow.Desktop;

/// <summary>Whether a window can be had, asked before raylib is touched.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "no display available (use --headless)";

    /// <summary>On Linux a window needs an X or Wayland display; elsewhere the window's own opening decides.</summary>
    public static bool Likely() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
