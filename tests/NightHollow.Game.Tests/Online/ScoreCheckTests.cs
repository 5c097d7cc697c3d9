/*
 * Tests the verdicts ScoreCheck gives on recorded classic games, honest and altered.
 * ClassicGameOver plays a real game headlessly and loads the recording that was kept; one such
 * game is shared by several tests through a lazy field. Those tests build a new Recording from it
 * with one thing changed, pack it to bytes and check the verdict or its reason. Two tests also run
 * GameReplay directly, to separate what the replay itself finds from what the score check adds.
 */
using System.Globalization;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Recording;
using NightHollow.Game.Online;

namespace NightHollow.Game.Tests.Online;

public sealed class ScoreCheckTests
{
    /// <summary>
    /// Played once, on first use, because a full game takes thousands of frames. It is shared
    /// between tests, so notes and input must be copied before they are changed.
    /// </summary>
    private static readonly Lazy<Recording> GameOver = new(() => ClassicGameOver());

    // A classic game no one steers: three lives lost, game over, kept at once.
    internal static Recording ClassicGameOver(int seed = 2, int? stopAt = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "nh-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var rt = GameTestRuntime.Create(o => o.Seed = seed);
            var records = GameRecords.Start(rt, "game", folder);
            rt.Boot("game");
            var host = new HeadlessHost(rt);
            if (stopAt is int frames)
            {
                // The run stops mid-game: the game is kept as it stands, and never ended.
                host.Run(frames);
                records.Finish();
            }
            else
            {
                // Stops as soon as one game is kept; 20000 frames is only the cap for a game that
                // does not end.
                host.Run(20000, () => records.GamesKept > 0);
            }
            return Recording.Load(records.LastGame(GameRecords.Classic)!, GameRecords.Version);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AKeptGame_IsAccepted_WithTheReplayedFigures_AndTheSameGameTracesTheSame()
    {
        var recording = GameOver.Value;
        var verdict = ScoreCheck.Check(recording.ToBytes(), new ScoreCheckLimits());
        Assert.True(verdict.Accepted, verdict.Reason);
        Assert.Equal(GameRecords.Classic, verdict.Game!.Style);
        Assert.True(verdict.Game.Ended);
        Assert.Equal(long.Parse(recording.Notes["score"], CultureInfo.InvariantCulture), verdict.Game.Score);
        // The game is kept the moment it ends, so the recording's length and the replay's end
        // frame are the same number.
        Assert.Equal(recording.Frames, verdict.Game.EndFrame);
        Assert.True(verdict.Game.Seconds > 30);

        // Other bytes (packed another way), the same game: the same trace.
        var again = ScoreCheck.Check(recording.ToBytes(System.IO.Compression.CompressionLevel.Fastest), new ScoreCheckLimits());
        Assert.Equal(verdict.Trace, again.Trace);
        // A game from another seed must give another trace; otherwise the equality above would
        // prove nothing.
        Assert.NotEqual(verdict.Trace, ScoreCheck.Check(ClassicGameOver(seed: 3).ToBytes(), new ScoreCheckLimits()).Trace);
    }

    /// <summary>
    /// Pairs the name of an edit with a part of the reason it must produce. A new name needs its
    /// own step in the test below, or the recording goes through unaltered.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "score edited", "the recording claims 99999 points; the replay scored" },
        { "style edited", "the recording claims a worlds game; the replay played a classic game" },
        { "start edited", "the recording claims the game began on frame 5" },
        { "a state hash edited", "the state at frame 600 is not the one the recording claims" },
        { "end hash edited", "it ends in another state than the recording claims" },
        { "other version", "the recording was made by version 0.9; this is version" },
        { "truncated", "the recording is damaged" },
        { "over budget", "past the budget of 1000" },
        { "autopilot", "the game was played by the autopilot" },
        { "own levels", "this server has the shipped levels only" },
        { "unknown note", "which this server does not know how to play" },
        { "no hashes", "it lacks its 'hashes'" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void AForgedOrBrokenRecording_IsRejected_WithItsReason(string what, string says)
    {
        var good = GameOver.Value;
        var notes = new Dictionary<string, string>(good.Notes);
        byte[] input = (byte[])good.Input.Clone();
        string version = good.Version;
        var limits = new ScoreCheckLimits();
        switch (what)
        {
            case "score edited": notes["score"] = "99999"; break;
            case "style edited": notes["style"] = GameRecords.Worlds; break;
            case "start edited": notes["startFrame"] = "5"; break;
            // The note is a comma-separated list of frame:hash entries. The first is replaced by a
            // wrong hash for frame 600 and the rest kept from the first comma on, so the list must
            // hold at least two entries.
            case "a state hash edited": notes["hashes"] = "600:0000000000000001" + notes["hashes"][notes["hashes"].IndexOf(',', StringComparison.Ordinal)..]; break;
            case "end hash edited": notes["endHash"] = "0000000000000000"; break;
            case "other version": version = "0.9"; break;
            // The recording stays honest here; only the limit drops, to 1000 frames, which is less
            // than the game's length.
            case "over budget": limits = limits with { FrameBudget = 1000 }; break;
            case "autopilot": notes["autoplay"] = "1"; break;
            case "own levels": notes["levelsDirectory"] = "/tmp/mine"; break;
            case "unknown note": notes["generatedLevel"] = "{}"; break;
            case "no hashes": notes.Remove("hashes"); break;
        }
        var forged = new Recording
        {
            Version = version,
            Seed = good.Seed,
            Scene = good.Scene,
            Language = good.Language,
            Frames = good.Frames,
            PreferenceNumbers = good.PreferenceNumbers,
            PreferenceTexts = good.PreferenceTexts,
            Notes = notes,
            Input = input,
        };
        byte[] file = forged.ToBytes();
        if (what == "truncated")
        {
            // Cut after packing, since this damage is to the file and not to a field: the last
            // seven bytes go.
            file = file[..^7];
        }

        var verdict = ScoreCheck.Check(file, limits);

        Assert.False(verdict.Accepted);
        Assert.Contains(says, verdict.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void AnyByteOfInputChanged_IsRejected_OrPlaysTheSameGame_ACopy()
    {
        var good = GameOver.Value;
        string? trace = ScoreCheck.Check(good.ToBytes(), new ScoreCheckLimits()).Trace;
        int rejected = 0;
        // Samples about 24 places over the input: 240 bytes give a step of 10. Below 24 bytes the
        // division gives 0, and Max keeps the loop moving.
        for (int at = 0; at < good.Input.Length; at += Math.Max(1, good.Input.Length / 24))
        {
            byte[] input = (byte[])good.Input.Clone();
            // Flips a single bit, a different one from place to place: at byte 10 it is bit 2,
            // since 10 % 8 is 2.
            input[at] ^= (byte)(1 << (at % 8));
            var changed = new Recording
            {
                Version = good.Version,
                Seed = good.Seed,
                Scene = good.Scene,
                Frames = good.Frames,
                PreferenceNumbers = good.PreferenceNumbers,
                PreferenceTexts = good.PreferenceTexts,
                Notes = good.Notes,
                Input = input,
            };
            var verdict = ScoreCheck.Check(changed.ToBytes(), new ScoreCheckLimits());
            if (verdict.Accepted)
            {
                // Some flips do not alter the play. Such a recording may pass, but its trace must
                // equal the honest one, so it can be recognised as a copy.
                Assert.Equal(trace, verdict.Trace);
            }
            else
            {
                rejected++;
                Assert.NotNull(verdict.Reason);
            }
        }
        // At least one flip has to be caught, or the loop would pass with a check that accepts
        // everything.
        Assert.True(rejected > 0);
    }

    [Fact]
    public void AGameThatNeverEnded_IsRejected_AndItsReplayStillMatches()
    {
        // Stopped after 900 frames, while lives are left: an honest recording of an unfinished
        // game.
        var going = ClassicGameOver(stopAt: 900);
        using (var replay = GameReplay.Start(going))
        {
            // The largest frame number means to the end of the recording, whatever its length.
            replay.RunTo(long.MaxValue);
            Assert.True(replay.Matches, replay.Mismatch);
        }
        var verdict = ScoreCheck.Check(going.ToBytes(), new ScoreCheckLimits());
        Assert.False(verdict.Accepted);
        Assert.Contains("the game never ended", verdict.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void TheReplayCheck_FailsOnAnEditedScore_EvenWhenTheEndHashAgrees()
    {
        // Only the score note differs, and the end hash is left as recorded, so the mismatch can
        // come from nothing but the claimed points.
        var edited = new Recording
        {
            Version = GameOver.Value.Version,
            Seed = GameOver.Value.Seed,
            Scene = GameOver.Value.Scene,
            Frames = GameOver.Value.Frames,
            PreferenceNumbers = GameOver.Value.PreferenceNumbers,
            PreferenceTexts = GameOver.Value.PreferenceTexts,
            Notes = new Dictionary<string, string>(GameOver.Value.Notes) { ["score"] = "123456" },
            Input = GameOver.Value.Input,
        };
        using var replay = GameReplay.Start(edited);
        replay.RunTo(long.MaxValue);
        Assert.False(replay.Matches);
        Assert.Equal(edited.Notes["endHash"], replay.EndHash);
        Assert.Contains("123456 points", replay.Mismatch, StringComparison.Ordinal);
    }
}
