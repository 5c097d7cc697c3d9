/*
 * Records runs of scripted input, plays them back and checks that each frame sees the same thing
 * again; it also covers time rounding, size, damaged files and saving. RecordRun feeds Script and
 * Step into a runtime with an InputRecorder and returns the InputLog lines along with the
 * recording. Play steps a second runtime from that recording and returns its own lines, so
 * comparing the two lists compares the runs frame by frame. The recorder must be set before the
 * first frame, and input must be fed before the frame that is to see it.
 */
using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Recording;

namespace NightHollow.Engine.Tests.Recording;

/// <summary>What a frame saw, written out in full so two runs can be compared frame by frame.</summary>
internal sealed class InputLog : Component
{
    public List<string> Lines { get; } = [];

    protected internal override void OnFrame()
    {
        var i = Runtime.Input;
        var keys = Enum.GetValues<Key>();
        string Set(Func<Key, bool> f) => string.Join("+", keys.Where(f));
        // The "R" format writes a float so that it reads back exactly, which lets the smallest
        // difference in frame length show up. Keys listed as held leave out those that went down
        // in this frame, so a new press appears in one column.
        Lines.Add(string.Join("|",
            Runtime.Time.RealFrameLength.ToString("R", CultureInfo.InvariantCulture),
            Set(i.WentDown), Set(i.WentUp), Set(k => i.IsHeld(k) && !i.WentDown(k)),
            i.PointerPosition, i.PointerPressed, i.PointerReleased, i.PointerHeld, i.Stick,
            new string([.. i.TypedText]), i.Signals, Runtime.Device.ScreenWidth, Runtime.Device.ScreenHeight, Runtime.Device.Dpi));
    }
}

public sealed class RecordingTests
{
    // Frame steps as a window gives them (uneven, one long, one bad) and input of every kind.
    private static void Script(Runtime rt, InputFeed f, int frame)
    {
        // The script repeats every 23 frames, so 200 frames pass through every case at least eight
        // times. Some states span frames: Left is held from case 1 to case 3, and PadSouth and Up
        // from case 9 until ReleaseAll in case 13.
        switch (frame % 23)
        {
            case 1: f.KeyDown(Key.Left); break;
            case 3: f.Tap(Key.Z); f.KeyUp(Key.Left); break;
            case 5: f.PointerDown(new Vector2(10.25f, 20.5f)); break;
            case 6: f.PointerPosition = new Vector2(11f, 21f); break;
            case 7: f.PointerUp(new Vector2(12f, 22f)); f.Type("hé"); break;
            case 9: f.Click(new Vector2(300, 400)); f.KeyDown(Key.PadSouth); f.KeyDown(Key.Up); break;
            case 11: f.Stick = new Vector2(0.31f, -0.77f); f.Signal(InputSignals.FocusLost); break;
            case 13: f.ReleaseAll(); rt.Device.ScreenWidth = 1600; rt.Device.Dpi = 144f; break;
            case 17: rt.Device.ScreenWidth = 1280; f.KeyDown(Key.Escape); f.KeyUp(Key.Escape); break;
        }
    }

    /// <summary>
    /// 7919 leaves 2 when divided by 13, so the term runs through -6 to 6 and shifts the step by up
    /// to 2.4 ms. Frame 1 gives 2 - 6 = -4, which is 1.6 ms short of 1/60 s.
    /// </summary>
    private static float Step(int frame) => frame switch
    {
        40 => 0.9f,
        41 => float.NaN,
        _ => (1f / 60f) + ((frame * 7919 % 13) - 6) * 0.0004f,
    };

    private static (List<string> Log, Engine.Recording.Recording File) RecordRun(int frames)
    {
        using var rt = TestRuntime.Create();
        var log = new SceneObject(rt, "log").Attach<InputLog>();
        var recorder = new InputRecorder();
        rt.Recorder = recorder;
        // Counting starts at 1 so that frame numbers match FramesStepped + 1 in Play and the
        // numbers used for expected signals.
        for (int i = 1; i <= frames; i++)
        {
            Script(rt, rt.Input.Feed, i);
            rt.Frame(Step(i));
        }
        var file = new Engine.Recording.Recording { Version = "t", Scene = "s", Frames = recorder.Frames, Input = recorder.Snapshot() };
        return (log.Lines, file);
    }

    private static List<string> Play(Engine.Recording.Recording file, List<int>? signalledAt = null, List<bool>? signalledInItsOwn = null)
    {
        // The watching host's runtime stays the chosen one, as while a replay is shown.
        using var host = TestRuntime.Create();
        host.MakeCurrent();
        using var rt = TestRuntime.Create();
        var log = new SceneObject(rt, "log").Attach<InputLog>();
        var player = file.Player();
        while (player.Step(rt, (r, s) =>
        {
            // The callback runs before its frame is counted as stepped, hence the + 1 to get the
            // frame's number.
            signalledAt?.Add((int)r.Time.FramesStepped + 1);
            signalledInItsOwn?.Add(Runtime.Current == r);
        }))
        {
            // The host's own input meanwhile belongs to no recorded frame.
            rt.Input.Feed.Tap(Key.Q);
        }
        return log.Lines;
    }

    [Fact]
    public void Replay_OfEveryKindOfInput_SeesWhatEachRecordedFrameSaw()
    {
        var (recorded, file) = RecordRun(200);
        var signalled = new List<int>();
        var inItsOwn = new List<bool>();
        // The recording goes through its byte form first, so this covers writing and reading as
        // well as playback.
        var back = Engine.Recording.Recording.FromBytes(file.ToBytes(), "t");
        var played = Play(back, signalled, inItsOwn);

        Assert.Equal(200, back.Frames);
        Assert.Equal(recorded, played);
        // Signals are expected at frames 11, 34, 57 and so on up to 195, nine in all.
        Assert.Equal(Enumerable.Range(1, 200).Where(f => f % 23 == 11), signalled);
        Assert.All(inItsOwn, Assert.True); // the host's signal reaches the replay as the runtime stepping
        Assert.Equal(signalled.Count, inItsOwn.Count);
    }

    [Fact]
    public void Recording_RoundsStepsToTicks_AndCarriesTheRestSoTimeKeepsUp()
    {
        using var rt = TestRuntime.Create();
        rt.Recorder = new InputRecorder();
        double real = 0;
        for (int i = 1; i <= 1000; i++)
        {
            // 31 leaves 4 when divided by 9, so the term runs through -4 to 4 and shifts the step
            // by up to 2.8 ms. For i = 2 the step is about 19.47 ms, or 18.69 ticks of 1/960 s, so
            // it has to be rounded.
            float dt = (1f / 60f) + ((i * 31 % 9) - 4) * 0.0007f;
            real += dt;
            rt.Frame(dt);
            // This is the length the runtime used after the recorder rounded it, not the dt passed
            // in.
            float step = rt.Time.RealFrameLength;
            Assert.Equal(Math.Round(step * 960.0), step * 960.0, 3);
        }
        // Recorded time trails or leads by a few milliseconds at most, never drifting off.
        Assert.InRange(rt.Time.RealTime - real, -4.5 / 960, 4.5 / 960);
    }

    [Fact]
    public void Recording_AFixedStep_IsLeftExactlyAsItWas()
    {
        using var rt = TestRuntime.Create();
        rt.Recorder = new InputRecorder();
        for (int i = 0; i < 5000; i++)
        {
            // 1/60 s is exactly 16 ticks of 1/960 s, so there is nothing to round. The exact
            // comparison over 5000 frames also shows that no carried remainder builds up and leaks
            // into a step.
            rt.Frame(1f / 60f);
            Assert.Equal(1f / 60f, rt.Time.RealFrameLength);
        }
    }

    [Fact]
    public void Recording_OfIdleFrames_TakesAlmostNoRoom()
    {
        var recorder = new InputRecorder();
        using var rt = TestRuntime.Create();
        rt.Recorder = recorder;
        for (int i = 0; i < 3600; i++)
        {
            rt.Frame(1f / 60f);
        }
        // 3600 frames in under 16 bytes means that idle frames cannot cost even one byte each;
        // runs of them have to be stored together.
        Assert.True(recorder.Length < 16, $"a minute of nothing took {recorder.Length} bytes");
    }

    /// <summary>
    /// Each name selects a case in the switch of Reading_ASpoiledFile_IsRefusedWithItsReason, so a
    /// new row needs a case there too; without one the file would stay intact and nothing would be
    /// thrown.
    /// </summary>
    public static TheoryData<string, RecordingProblem> Spoiled => new()
    {
        { "empty", RecordingProblem.NotARecording },
        { "text", RecordingProblem.NotARecording },
        { "cut", RecordingProblem.Damaged },
        { "flipped", RecordingProblem.Damaged },
        { "appended", RecordingProblem.Damaged },
        { "layout", RecordingProblem.OtherVersion },
        { "version", RecordingProblem.OtherVersion },
        { "not packed, checksum good", RecordingProblem.Damaged },
        { "packing cut, checksum good", RecordingProblem.Damaged },
    };

    /// <summary>The file with another body, its length and checksum made good, as a tool that writes recordings might.</summary>
    private static byte[] Resealed(byte[] file, Func<byte[], byte[]> body)
    {
        // The body's length is a little-endian int at offset 10. The body starts at 14, and a
        // 16-byte checksum closes the file.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(10));
        byte[] inner = body(file[14..(14 + length)]);
        byte[] result = [.. file[..10], .. new byte[4], .. inner, .. new byte[16]];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(10), inner.Length);
        // The checksum is the first 16 bytes of a SHA-256 over everything before it, including the
        // length, so the length must be written first.
        System.Security.Cryptography.SHA256.HashData(result.AsSpan(0, result.Length - 16))[..16].CopyTo(result.AsSpan(result.Length - 16));
        return result;
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void Reading_ASpoiledFile_IsRefusedWithItsReason(string how, RecordingProblem expected)
    {
        var (_, file) = RecordRun(60);
        byte[] bytes = file.ToBytes();
        string version = "t";
        switch (how)
        {
            case "empty": bytes = []; break;
            case "text": bytes = "{\"frames\": 3}"u8.ToArray(); break;
            case "cut": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flips a single bit in the middle of the file and keeps its length, so the change can
            // be noticed by content alone.
            case "flipped": bytes[bytes.Length / 2] ^= 0x40; break;
            case "appended": bytes = [.. bytes, 0]; break;
            // The checksum is not renewed here, yet OtherVersion is expected and not Damaged, so
            // this byte has to be judged before the checksum.
            case "layout": bytes[8] = 9; break;
            case "version": version = "other"; break;
            case "not packed, checksum good": bytes = Resealed(bytes, _ => [16, 0, 0, 0, .. "{\"Version\":\"t\"}"u8]); break;
            // Length and checksum fit the halved body, so the damage shows up when the body is
            // unpacked.
            case "packing cut, checksum good": bytes = Resealed(bytes, b => b[..(b.Length / 2)]); break;
        }
        var ex = Assert.Throws<RecordingException>(() => Engine.Recording.Recording.FromBytes(bytes, version));
        Assert.Equal(expected, ex.Problem);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void Playing_AStreamShorterThanItsFrameCount_IsDamaged_NotAWrongReplay()
    {
        var (_, file) = RecordRun(60);
        // The input holds 60 frames but the count claims 61, so playback must fail when the stream
        // runs out and not make up an idle frame.
        var longer = new Engine.Recording.Recording { Version = "t", Scene = "s", Frames = 61, Input = file.Input };
        var ex = Assert.Throws<RecordingException>(() => Play(longer));
        Assert.Equal(RecordingProblem.Damaged, ex.Problem);
    }

    [Fact]
    public void Saving_ReplacesTheFileWhole_AndLeavesNoTemporaryFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nh-rec-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (_, file) = RecordRun(60);
            string path = Path.Combine(dir, "a.nhr");
            // No folder is made for it.
            Assert.ThrowsAny<IOException>(() => file.Save(path));
            Directory.CreateDirectory(dir);
            file.Save(path);
            // The second save finds a file already there and must replace it. The folder listing
            // below then shows that no helper file stays behind.
            file.Save(path);
            Assert.Equal(60, Engine.Recording.Recording.Load(path, "t").Frames);
            Assert.Equal(["a.nhr"], Directory.GetFiles(dir).Select(Path.GetFileName));
            var missing = Assert.Throws<RecordingException>(() => Engine.Recording.Recording.Load(Path.Combine(dir, "none.nhr"), "t"));
            Assert.Equal(RecordingProblem.Unreadable, missing.Problem);
        }
        finally
        {
            // The folder is created halfway through the test, so it may not exist if an earlier
            // step failed.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
