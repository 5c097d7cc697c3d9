using System.Reflection;
using System.Runtime.InteropServices;

namespace NightHollow.Game;

/// <summary>The program's version as the build set it (one place: the build's properties), and the platform it runs on.</summary>
public static class ProgramVersion
{
    /// <summary>The version a player sees ("1.0.0").</summary>
    public static string Text { get; } = Informational().Split('+')[0];

    /// <summary>The version with the commit it was built from, when the build knew it ("1.0.0+1a2b3c4").</summary>
    public static string Full { get; } = Shorten(Informational());

    /// <summary>"Night Hollow 1.0.0".</summary>
    public static string Title => $"Night Hollow {Text}";

    /// <summary>The system, the processor and the runtime, for logs and crash files.</summary>
    public static string Platform =>
        $"{RuntimeInformation.OSDescription.Trim()}, {RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version}";

    private static string Informational() =>
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramVersion).Assembly.GetName().Version?.ToString(3) ?? "0";

    // A full commit hash is noise in a menu corner or a log line; seven characters name it.
    private static string Shorten(string version)
    {
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 || version.Length - plus - 1 <= 7 ? version : version[..(plus + 8)];
    }
}
