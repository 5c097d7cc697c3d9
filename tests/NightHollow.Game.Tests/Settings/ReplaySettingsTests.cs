/*
 * Records an autopilot game with changed speed and keys, then replays it and compares the ends.
 * The replay is given only the recording, so the speed and bindings checked on its runtime must
 * have come from there.
 */
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>A game played slower and on keys of the player's own replays the same, at that speed and on those keys.</summary>
public sealed class ReplaySettingsTests
{
    [Fact]
    public void Recording_AtSeventyPercentWithMovesRebound_ReplaysToTheSameEnd()
    {
        Recording recording;
        // The block disposes the recorded game before the replay starts; only the recording
        // outlives it.
        using (var rt = GameTestRuntime.Create(o => o.Seed = 7))
        {
            SharedState.Of(rt).autoplay = true;
            var s = PlayerSettings.Of(rt);
            s.SetGameSpeed(70);
            Assert.True(s.TryBind(InputAction.MoveLeft, Key.J, out _));
            Assert.True(s.TryBind(InputAction.MoveRight, Key.L, out _));
            var records = GameRecords.Start(rt, Tags.Scene02, null);
            Assert.True(rt.Boot(Tags.Scene02));
            var host = new HeadlessHost(rt);
            for (int i = 0; i < 900; i++)
            {
                host.Step();
            }
            Assert.True(SharedState.Of(rt).gameManager!.muncherData.score > 0, "the autopilot scored nothing on the bound keys");
            // Going through bytes and back means the replay runs on what the serialised form
            // keeps.
            recording = Recording.FromBytes(records.Snapshot().ToBytes(), GameRecords.Version);
            records.Finish();
        }
        Assert.Equal("70", recording.Notes["gameSpeed"]);

        using var replay = GameReplay.Start(recording, o => o.RethrowHookExceptions = true);
        Assert.Equal(0.7f, replay.Runtime.Time.Speed, 3);
        Assert.Equal(Key.J, replay.Runtime.Input.Bindings.KeyOf(InputAction.MoveLeft));
        // Step returns false once the replay has run out, and only then is Matches read.
        while (replay.Step())
        {
        }
        Assert.True(replay.Matches, "the replay ended elsewhere than the game it was recorded from");
    }
}
