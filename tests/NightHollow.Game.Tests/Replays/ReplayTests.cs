/*
 * Checks that a recorded autopilot run plays back to the same end, and that playback notices input
 * that does not belong to its notes. The rig records a run, passes the recording through bytes and
 * plays it back. The tests then compare the hashes in the recording's notes with those worked out
 * during playback.
 */
using NightHollow.Engine.Recording;

namespace NightHollow.Game.Tests.Replays;

public sealed class ReplayTests
{
    public static TheoryData<string, int, int> Runs => new()
    {
        { "Scene02", 7, 3000 },
        { "game", 3, 6000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Replay_OfASeededAutopilotGame_EndsWithTheSameHashesAndScore_EveryTime(string scene, int seed, int frames)
    {
        var (recording, recorded) = ReplayRig.Record(scene, seed, frames);

        var first = ReplayRig.Play(recording);
        var second = ReplayRig.Play(recording);

        Assert.Equal(recording.Notes["hashes"], first.Hashes);
        // The division rounds down, so a last stretch shorter than HashEvery adds no hash.
        Assert.Equal(frames / GameRecords.HashEvery, first.Hashes.Split(',').Length);
        Assert.Equal(recording.Notes["endHash"], first.End);
        Assert.True(first.Matches);
        Assert.Equal(recorded, first.Seen);
        Assert.True(recorded.Score > 0, "the autopilot scored nothing: the run shows little");
        Assert.Equal(first, second);
    }

    [Fact]
    public void Replay_OfAnotherInput_EndsElsewhere_AndSaysSo()
    {
        var (recording, _) = ReplayRig.Record("game", 3, 1200);
        // The same file with one more key press early on: the hashes must tell.
        var changed = ReplayRig.Record("game", 3, 1200, (rt, f) =>
        {
            if (f == 400)
            {
                rt.Input.Feed.Tap(Engine.Input.Key.P);
            }
        }).Recording;
        // The changed run's input is paired with the first run's notes, so the hashes worked out
        // in playback meet notes from a different game.
        var forged = new Recording
        {
            Version = changed.Version,
            Scene = changed.Scene,
            Seed = changed.Seed,
            Frames = changed.Frames,
            Input = changed.Input,
            Notes = recording.Notes,
        };
        var played = ReplayRig.Play(forged);
        Assert.False(played.Matches);
        Assert.NotEqual(recording.Notes["endHash"], played.End);
    }
}
