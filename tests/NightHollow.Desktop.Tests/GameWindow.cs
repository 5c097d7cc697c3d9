using NightHollow.Engine.Core;
using NightHollow.Game;

namespace NightHollow.Desktop.Tests;

/// <summary>
/// The real game in a window for a picture test, and its pictures. With NH_KEEP_SHOTS set to a
/// folder every picture taken is kept there (the ones in docs/ were made so).
/// </summary>
internal static class GameWindow
{
    public static (Runtime Rt, WindowHost Host) Open(string scene, int w = 1280, int h = 720, string title = "nh-game-window", Action<Runtime>? before = null)
    {
        var rt = EveryKindScene.NewRuntime();
        GameSetup.Install(rt);
        before?.Invoke(rt);
        var host = new WindowHost(rt, new WindowHostOptions { Title = title, Width = w, Height = h, Audio = false });
        OpenOrFail(host);
        Assert.True(rt.Boot(scene));
        return (rt, host);
    }

    /// <summary>Draws one frame into <paramref name="path"/> (a temporary file when none is given) and reads it back.</summary>
    public static PngPixels Shoot(WindowHost host, string name, string? path = null)
    {
        bool temporary = path is null;
        path ??= Path.Combine(Path.GetTempPath(), $"nh-{name}-{Environment.ProcessId}.png");
        host.ShootNextFrame(path);
        host.Step();
        var px = PngPixels.Load(path);
        if (Environment.GetEnvironmentVariable("NH_KEEP_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
        if (temporary)
        {
            File.Delete(path);
        }
        return px;
    }

    /// <summary>Opens the window, or fails the test with what the log said.</summary>
    public static void OpenOrFail(WindowHost host) =>
        Assert.True(host.Open(), "no window could be opened: " + string.Join(" | ", host.Runtime.Log.Recent.Select(l => l.Text)));

    /// <summary>Runs <paramref name="n"/> frames of the window.</summary>
    public static void Steps(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
        }
    }

    /// <summary>Copies a capture out of the temporary folder so a failure can be looked at.</summary>
    public static string Keep(string capture)
    {
        string kept = Path.Combine(Path.GetTempPath(), "nh-desktop-captures", Path.GetFileName(capture));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(capture, kept, overwrite: true);
        return kept;
    }
}
