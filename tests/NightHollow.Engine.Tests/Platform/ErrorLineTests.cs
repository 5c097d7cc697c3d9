/*
 * Checks what the log lets through to the console and to its file. Console output is caught in a
 * StringWriter, and file output goes to a uniquely named temporary folder that is deleted in a
 * finally block. Each test closes its log before reading back what was written.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Platform;

namespace NightHollow.Engine.Tests.Platform;

public sealed class ErrorLineTests
{
    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("the pellet count went wrong");
    }

    [Fact]
    public void AComponentThatThrows_ShowsOneLineOnTheConsole_TheTraceStaysInTheLog()
    {
        var console = new StringWriter();
        string dir = Path.Combine(Path.GetTempPath(), "nh-log-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "night-hollow.log");
        using (var rt = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToFile = false }))
        {
            rt.Scenes.Register("s", r => new SceneObject(r, "thrower").Attach<Throws>());
            rt.Boot("s");
            // This second log is the one under test and is fed from the runtime's own log through
            // LineWritten. It is declared inside the block, so it is closed before the file is
            // read below.
            using var log = new Log(file, errorOut: console);
            rt.Log.LineWritten += l => log.Write(l.Level, l.Text);
            rt.Log.ErrorsToStderr = false;
            rt.Frame(1f / 60f);
        }
        try
        {
            var shown = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(shown);
            Assert.Contains("Throws on 'thrower' failed", shown[0], StringComparison.Ordinal);
            Assert.Contains("the pellet count went wrong", shown[0], StringComparison.Ordinal);
            Assert.Contains(file, shown[0], StringComparison.Ordinal);
            // A .NET stack trace starts its frame lines with this text, so finding it shows that
            // the trace reached the file while the console got a single line.
            Assert.Contains("   at ", File.ReadAllText(file), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnErrorNamingSomethingFromOutside_ReachesTheConsoleAsOnePrintableLine()
    {
        var console = new StringWriter();
        using (var log = new Log(errorOut: console))
        {
            log.Error("cannot use folder '/tmp/\u001b[31mred\u0007\tx': denied\nsecond line");
        }
        string shown = console.ToString().TrimEnd('\n', '\r');
        Assert.DoesNotContain('\n', shown);
        Assert.False(shown.Any(char.IsControl), $"control characters reach the terminal: {shown}");
        Assert.Contains("\\u001b[31mred\\u0007\\u0009x': denied (more in the log)", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkInPlaceOfTheLogFile_IsNotWrittenThrough()
    {
        // On other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string dir = Path.Combine(Path.GetTempPath(), "nh-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string victim = Path.Combine(dir, "victim");
            File.WriteAllText(victim, "precious");
            File.CreateSymbolicLink(Path.Combine(dir, "night-hollow.log"), victim);
            using (var log = new Log(Path.Combine(dir, "night-hollow.log"), errorsToStderr: false))
            {
                log.Info("a line");
                Assert.True(log.Contains("a line")); // still kept in memory
            }
            // Read after the log is disposed, so anything still buffered would have reached the
            // link's target by now.
            Assert.Equal("precious", File.ReadAllText(victim));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
