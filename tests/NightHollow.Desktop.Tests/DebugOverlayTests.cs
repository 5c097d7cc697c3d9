/*
 * Feeds hand-made frame times to the debug overlay and checks its lines, which change on the first
 * frame and then once per half second.
 */
namespace NightHollow.Desktop.Tests;

public sealed class DebugOverlayTests
{
    [Fact]
    public void Measure_FirstFrameAtOnce_ThenAveragesOverHalfASecond()
    {
        var o = new DebugOverlay();
        var counts = new DebugCounts(MeshDraws: 4, Sprites: 3, UiItems: 2, Objects: 50, Seed: -7);
        o.Measure(0.1, 0.01, counts);
        Assert.Equal(["fps 10   frame 100.0 ms", "sim 10.00 ms per frame", "draws 9: 4 mesh, 3 sprite, 2 ui", "objects 50", "seed -7"], o.Lines);

        // Frames of 1/64 s: the 32nd fills the half second.
        for (int i = 0; i < 31; i++)
        {
            o.Measure(1.0 / 64, 0.0005, counts);
        }
        // 31 / 64 s is about 0.484 s, still short; the first frame's 0.1 s is not counted.
        Assert.Equal("fps 10   frame 100.0 ms", o.Lines[0]);
        // Now 32 frames fill 0.5 s, giving 64 fps and 15.625 ms.
        o.Measure(1.0 / 64, 0.0005, counts with { Objects = 51 });
        Assert.Equal(["fps 64   frame 15.6 ms", "sim 0.50 ms per frame", "draws 9: 4 mesh, 3 sprite, 2 ui", "objects 51", "seed -7"], o.Lines);
    }
}
