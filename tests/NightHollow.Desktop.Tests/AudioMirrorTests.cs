/*
 * Checks the audio mirror without a sound device and the WAV encoder against raylib's own reader.
 * The first test plays a source for three frames through a mirror told to expect no device; the
 * second encodes a clip and compares what raylib decodes from it, sample by sample.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using Raylib_cs;

namespace NightHollow.Desktop.Tests;

public sealed class AudioMirrorTests
{
    [Fact]
    public void NoDevice_LogsOneLineAndStillDrainsTheEvents()
    {
        using var rt = EveryKindScene.NewRuntime();
        rt.Scenes.Register("s", r => new SceneObject(r, "Speaker").Attach<AudioSource>().Clip = new AudioClip("beep", new short[4410]));
        rt.Boot("s");
        using var mirror = new AudioMirror(rt, deviceLikely: false);

        // Three rounds, so a message logged per frame or per sound would break the single-line
        // check below.
        for (int i = 0; i < 3; i++)
        {
            rt.FindComponent<AudioSource>()!.Play();
            rt.Frame(1f / 60f);
            mirror.Mirror();
        }

        Assert.False(mirror.IsReady);
        Assert.Empty(rt.Audio.Pending);
        Assert.Equal(0, mirror.VoiceCount);
        Assert.Single(rt.Log.Recent, l => l.Text == "No sound device; playing silently.");
    }

    [Fact]
    public unsafe void WaveFile_Encoded_ReadsBackAsTheSameSound()
    {
        // Runs from -15000 to 15969 (999 * 31 - 15000), so both signs occur and no cast to short
        // overflows.
        var samples = Enumerable.Range(0, 1000).Select(i => (short)(i * 31 - 15000)).ToArray();
        var clip = new AudioClip("tune", samples, 22050);

        var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
        try
        {
            Assert.Equal((1000u, 22050u, 16u, 1u), (wave.SampleCount, wave.SampleRate, wave.SampleSize, wave.Channels));
            // Copied to a managed array while the native buffer still exists; UnloadWave frees it.
            var back = new ReadOnlySpan<short>(wave.Data, 1000).ToArray();
            Assert.Equal(samples, back);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
