namespace NightHollow.Desktop.Tests;

/// <summary>
/// A test that opens a real window. Required when CI=true (it fails there without a display);
/// elsewhere it is skipped, with the reason, only when no display can be reached.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Required && !DisplayCheck.Available())
        {
            Skip = "No display: window tests need one (run them under xvfb-run); with CI=true they are required.";
        }
    }

    public static bool Required => Environment.GetEnvironmentVariable("CI") == "true";
}

/// <summary>A window test with cases; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (new WindowFactAttribute().Skip is { } skip)
        {
            Skip = skip;
        }
    }
}

/// <summary>In-process window tests share raylib's one window, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>A test that relies on Linux tools (the dynamic loader's trace).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux (glibc's loader trace).";
        }
    }
}

/// <summary>A theory that relies on Linux tools (signals sent with kill).</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Needs Linux.";
        }
    }
}
