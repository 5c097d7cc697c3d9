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
        Assert.True(host.Open(), "no window could be opened");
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
}
