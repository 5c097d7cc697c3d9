using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Hosting;

/// <summary>
/// Runs a runtime without a window, renderer or sound device: a clock that advances a fixed
/// step per frame (1/60 s unless told otherwise) and input given by a script. The same scenes run
/// here as in the window, so a test sees what a player gets.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<AudioEvent> _audioSink = new(64);

    /// <summary>A host for <paramref name="runtime"/> that advances <paramref name="frameSeconds"/> of real time per frame.</summary>
    public HeadlessHost(Runtime runtime, float frameSeconds = 1f / 60f)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
    }

    /// <summary>The runtime it runs.</summary>
    public Runtime Runtime { get; }

    /// <summary>Real time each frame advances.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Called before each frame with the frame number (from 1); feeds scripted input.</summary>
    public Action<long>? BeforeFrame { get; set; }

    /// <summary>When set, each frame's sound is mixed here (its output is what a player would hear); else the events are dropped.</summary>
    public AudioMixer? Mixer { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        BeforeFrame?.Invoke(Runtime.Time.FramesStepped + 1);
        Runtime.Frame(FrameSeconds);
        if (Mixer is { } mixer)
        {
            mixer.Follow(Runtime.Audio);
            mixer.Advance(Runtime.Time.RealFrameLength);
            return;
        }
        _audioSink.Clear();
        Runtime.Audio.Drain(_audioSink);
    }

    /// <summary>Runs <paramref name="frames"/> frames, or fewer when <paramref name="until"/> turns true.</summary>
    public int Run(int frames, Func<bool>? until = null)
    {
        int i = 0;
        for (; i < frames; i++)
        {
            if ((until is not null && until()) || Runtime.QuitRequested)
            {
                break;
            }
            Step();
        }
        return i;
    }

    /// <summary>Runs frames for that much real time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameSeconds));
}
