using System.Diagnostics;
using System.Globalization;
using NightHollow.Engine.Recording;
using NightHollow.Game;

namespace NightHollow.Desktop;

/// <summary>
/// The hidden mode <c>--bench-save FILE</c>: a large recording written to FILE the way every
/// recording is written, over and over until the process is killed. The kill test runs it to
/// stop the program in the middle of writing; each save prints its time.
/// </summary>
internal static class SaveMeasure
{
    public const string StartedMarker = "bench-save started";

    public const int InputBytes = 2 * 1024 * 1024;

    public static int Run(string path, TextWriter stdout)
    {
        // Two megabytes that do not pack smaller, so the file's bytes take a while to write.
        var input = new byte[InputBytes];
        new Random(1).NextBytes(input);
        var bytes = new Recording { Version = GameRecords.Version, Scene = "game", Frames = 0, Input = input }.ToBytes(System.IO.Compression.CompressionLevel.Fastest);
        stdout.WriteLine(StartedMarker);
        stdout.Flush();
        var clock = new Stopwatch();
        while (true)
        {
            clock.Restart();
            Recording.WriteWhole(path, bytes);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {bytes.Length} bytes in {clock.Elapsed.TotalMilliseconds:F1} ms"));
            stdout.Flush();
        }
    }
}
