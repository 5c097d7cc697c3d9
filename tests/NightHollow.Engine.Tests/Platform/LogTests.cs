/*
 * Checks the text a runtime's log writes to its file at the different levels. Each case builds a
 * runtime on a private folder, runs some frames, writes lines, then compares the whole file
 * through FileLines, which closes the log first. Any new line the engine logs on these paths
 * therefore changes the expected arrays.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "nh-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private Runtime NewRuntime(LogLevel level) => TestRuntime.Create(o =>
    {
        o.DataDirectory = _dir;
        o.LogToFile = true;
        o.LogLevel = level;
    });

    /// <summary>
    /// Ends logging for this runtime: lines written after this call are not in the result.
    /// </summary>
    private string[] FileLines(Runtime rt)
    {
        rt.Log.Dispose();
        return File.ReadAllLines(Path.Combine(_dir, "night-hollow.log"));
    }

    [Fact]
    public void DebugLevel_EveryLineCarriesItsFrame_AndTheLoopTellsOfLongFrames()
    {
        using var rt = NewRuntime(LogLevel.Debug);
        rt.Scenes.Register("empty", _ => { });
        rt.Boot("empty");
        rt.Step(2);
        rt.Log.Info("two frames in");
        rt.Frame(1f);

        // Frame 0 is the boot, before any frame has run. Info lines carry the frame but no level
        // tag. The one second frame is the third, and yields both the clamp line and the dropped
        // time line.
        Assert.Equal(
            [
                "[frame 0] [debug] Scene 'empty' built: 0 objects.",
                "[frame 2] two frames in",
                "[frame 3] [debug] A frame of 1.000 s was clamped to 0.333 s.",
                "[frame 3] [debug] 16 fixed steps in one frame: 0.027 s of game time dropped.",
            ],
            FileLines(rt));
        // The log is already disposed here, yet its kept lines can still be searched.
        Assert.True(rt.Log.Contains("clamped", LogLevel.Debug));
    }

    // Lines below the level are dropped everywhere: not written, not kept, not counted.
    [Theory]
    [InlineData(LogLevel.Info, new[] { "info", "[warning] warning", "[error] error" })]
    [InlineData(LogLevel.Warning, new[] { "[warning] warning", "[error] error" })]
    [InlineData(LogLevel.Error, new[] { "[error] error" })]
    public void OtherLevels_DropLinesBelow_AndCarryNoFrame(LogLevel level, string[] expected)
    {
        // Three frames run first, so a frame prefix would show up if these levels wrote one.
        using var rt = NewRuntime(level);
        rt.Step(3);
        rt.Log.Debug("debug");
        rt.Log.Info("info");
        rt.Log.Warning("warning");
        rt.Log.Error("error");

        Assert.Equal(expected.Length, rt.Log.Recent.Count);
        Assert.False(rt.Log.Contains("debug"));
        Assert.Equal(1, rt.Log.ErrorCount);
        Assert.Equal(expected, FileLines(rt));
    }
}
