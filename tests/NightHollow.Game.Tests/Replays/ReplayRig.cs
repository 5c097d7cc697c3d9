using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Tests.Replays;

/// <summary>What happened in a run, seen frame by frame from outside.</summary>
internal sealed record Happenings(int Deaths, int PowerPellets, int BombsPlanted, int Fruit, long Score);

/// <summary>Records seeded autopilot runs and plays recordings back, watching what happens.</summary>
internal static class ReplayRig
{
    /// <summary>The worlds golden: the autopilot, a bomb planted now and then, and a spell of letting go that costs a life.</summary>
    public static void WorldsGolden(Runtime rt, long frame)
    {
        if (frame % 400 == 0)
        {
            rt.Input.Feed.Tap(Key.X);
        }
        LetGo<WorldsAutopilot>(rt, frame, 1200, () => SharedState.Of(rt).gameManager!.muncherData.lives);
    }

    /// <summary>The classic golden: the autopilot with a spell of letting go that costs a life.</summary>
    public static void ClassicGolden(Runtime rt, long frame) => LetGo<ClassicAutopilot>(rt, frame, 4200, () => SharedState.Of(rt).lives);

    // From frame `from` the autopilot lets go of the keys until a life is lost, then plays on.
    private static void LetGo<T>(Runtime rt, long frame, long from, Func<int> lives)
        where T : Component
    {
        var pilot = rt.FindComponent<T>();
        if (pilot is null)
        {
            return;
        }
        if (frame == from)
        {
            pilot.Enabled = false;
            rt.Input.Feed.ReleaseAll();
            LivesAtLetGo = lives();
        }
        else if (frame > from && !pilot.Enabled && lives() < LivesAtLetGo)
        {
            pilot.Enabled = true;
        }
    }

    [ThreadStatic]
    private static int LivesAtLetGo;

    /// <summary>An autopilot run of <paramref name="scene"/> for up to <paramref name="frames"/> frames, recorded.</summary>
    public static (Recording Recording, Happenings Seen) Record(string scene, int seed, int frames, Action<Runtime, long>? script = null, string? folder = null)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = seed);
        SharedState.Of(rt).autoplay = true;
        var records = GameRecords.Start(rt, scene, folder);
        Assert.True(rt.Boot(scene));
        var host = new HeadlessHost(rt) { BeforeFrame = f => script?.Invoke(rt, f) };
        var watch = new Watcher();
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            watch.Look(rt);
        }
        var recording = records.Snapshot();
        records.Finish();
        Assert.Equal(0, rt.Log.ErrorCount);
        return (Recording.FromBytes(recording.ToBytes(), GameRecords.Version), watch.Seen(rt));
    }

    /// <summary>Plays <paramref name="recording"/> to its end; its hashes, end hash and what was seen.</summary>
    public static (string Hashes, string End, Happenings Seen, bool? Matches) Play(Recording recording)
    {
        using var replay = GameReplay.Start(recording, o => o.RethrowHookExceptions = true);
        var watch = new Watcher();
        while (replay.Step())
        {
            watch.Look(replay.Runtime);
        }
        return (GameRecords.FormatHashes(replay.Hashes), replay.EndHash!, watch.Seen(replay.Runtime), replay.Matches);
    }

    private sealed class Watcher
    {
        private int _lives = -1;
        private bool _powered;
        private bool _bomb;
        private int _deaths;
        private int _power;
        private int _bombs;
        private int _fruit;
        private bool _fruitSeen;

        public void Look(Runtime rt)
        {
            var s = SharedState.Of(rt);
            int lives = s.gameManager.Exists() && rt.Scenes.ActiveName != "game" ? s.gameManager.muncherData.lives : s.lives;
            if (_lives >= 0 && lives < _lives)
            {
                _deaths++;
            }
            _lives = lives;
            bool powered = rt.FindComponent<MuncherAI>() is { powerTime: > 0 };
            if (powered && !_powered)
            {
                _power++;
            }
            _powered = powered;
            bool bomb = rt.FindComponent<BobOmb>() is not null;
            if (bomb && !_bomb)
            {
                _bombs++;
            }
            _bomb = bomb;
            bool fruit = s.fruit1 || s.fruit2 || s.fruit3 || s.fruit4 || s.fruit5 || s.fruit6 || s.fruit7;
            if (fruit && !_fruitSeen)
            {
                _fruit++;
            }
            _fruitSeen = fruit;
        }

        public Happenings Seen(Runtime rt)
        {
            var s = SharedState.Of(rt);
            long score = rt.Scenes.ActiveName == "game" || !s.gameManager.Exists() ? s.score : (long)s.gameManager.muncherData.score;
            return new Happenings(_deaths, _power, _bombs, _fruit, score);
        }
    }
}
