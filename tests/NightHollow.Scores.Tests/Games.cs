using System.Globalization;
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Recording;
using NightHollow.Engine.Ui;
using NightHollow.Game;

namespace NightHollow.Scores.Tests;

/// <summary>Real games for the server to verify, played by the game's own autopilot and kept by the game.</summary>
internal static class Games
{
    private static readonly Lazy<byte[]> Classic = new(() => PlayClassic(seed: 5, frames: 2400));

    /// <summary>A classic game the autopilot played for a while, then quit to the menu by the pause menu's buttons.</summary>
    public static byte[] AutopilotClassic => Classic.Value;

    public static long ScoreOf(byte[] file) =>
        long.Parse(Recording.FromBytes(file, GameRecords.Version).Notes["score"], CultureInfo.InvariantCulture);

    public static Recording Read(byte[] file) => Recording.FromBytes(file, GameRecords.Version);

    /// <summary>A copy of <paramref name="file"/> with <paramref name="change"/> made to its notes, input or version, written again whole.</summary>
    public static byte[] Edited(byte[] file, Action<Dictionary<string, string>>? notes = null, Action<byte[]>? input = null, string? version = null)
    {
        var r = Read(file);
        var n = new Dictionary<string, string>(r.Notes);
        notes?.Invoke(n);
        var i = (byte[])r.Input.Clone();
        input?.Invoke(i);
        return new Recording
        {
            Version = version ?? r.Version,
            Seed = r.Seed,
            Scene = r.Scene,
            Language = r.Language,
            Frames = r.Frames,
            PreferenceNumbers = r.PreferenceNumbers,
            PreferenceTexts = r.PreferenceTexts,
            Notes = n,
            Input = i,
        }.ToBytes();
    }

    private static readonly Lazy<byte[]> Worlds = new(() => PlayWorlds(seed: 5, frames: 2400));

    /// <summary>A worlds game the autopilot played in the first world for a while, then quit by the pause menu.</summary>
    public static byte[] AutopilotWorlds => Worlds.Value;

    public static byte[] PlayWorlds(int seed, int frames) =>
        Play(seed, frames, ["WorldsButton"], ["PauseButton", "QuitButton"], GameRecords.Worlds);

    public static byte[] PlayClassic(int seed, int frames, bool quit = true) =>
        Play(seed, frames, ["ClassicButton"], quit ? ["PauseButton", "Quit", "Yes"] : [], GameRecords.Classic);

    /// <summary>The day the tests' world of the day is of: the test clock's day.</summary>
    public static readonly DateOnly Day = new(2027, 1, 6);

    private static readonly Lazy<byte[]> DayGame = new(() => PlayDay(seed: 5, frames: 2400));

    /// <summary>A game of the world of the day <see cref="Day"/> the autopilot played for a while, then quit by the pause menu.</summary>
    public static byte[] AutopilotDay => DayGame.Value;

    /// <summary>The world of the day from the worlds menu, where its button is.</summary>
    public static byte[] PlayDay(int seed, int frames) =>
        Play(seed, frames, ["DayButton"], ["PauseButton", "QuitButton"], GameRecords.Worlds, Day, boot: Game.Tags.MenuScene);

    private static byte[] Play(int seed, int frames, string[] start, string[] quit, string style, DateOnly? today = null, string boot = "menu")
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-scores-games-" + Guid.NewGuid().ToString("N"));
        var o = new RuntimeOptions { InMemoryPreferences = true, LogToFile = false, ErrorsToStderr = false, Language = "en", Seed = seed, DataDirectory = folder, Today = today };
        using var rt = new Runtime(o);
        try
        {
            GameSetup.Install(rt);
            rt.MakeCurrent();
            Autoplay.Enabled = true;
            var records = GameRecords.Start(rt, boot, folder);
            rt.Boot(boot);
            var host = new HeadlessHost(rt);
            host.Run(10);
            foreach (var button in start)
            {
                Press(rt, host, button);
            }
            host.Run(frames);
            foreach (var button in quit)
            {
                Press(rt, host, button);
            }
            if (quit.Length == 0)
            {
                records.Finish();
            }
            else
            {
                host.Run(120, () => rt.Scenes.ActiveName == boot);
            }
            return File.ReadAllBytes(records.LastGame(style)!);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    private static void Press(Runtime rt, HeadlessHost host, string button)
    {
        var rect = rt.Objects.First(o => o.Name == button && o.IsActiveInScene).Find<UiRect>()!.ScreenRect;
        rt.Input.Feed.Click(rect.Center);
        host.Run(3);
    }
}
