using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Plays what the engine's audio model says: after each frame the runtime's events go into one
/// <see cref="AudioMixer"/>, which mixes the frame's real step of sound; the block goes to the
/// speakers through one raylib stream (kept a little ahead in a queue) and to <c>--audio-out</c>
/// when asked. With no sound device and no file it only drains the events, after one log line.
/// </summary>
internal sealed unsafe class AudioMirror : IDisposable
{
    // Each of the stream's two buffers; 23 ms at 44.1 kHz.
    private const int StreamFrames = 1024;

    private readonly Runtime _runtime;
    private readonly List<AudioEvent> _drained = new(64);
    // About 190 ms: more than that ahead of the speakers and the oldest is dropped.
    private readonly short[] _queue = new short[8192];
    private readonly short[] _chunk = new short[StreamFrames];
    private readonly MixedSamples? _tap;
    private Raylib_cs.AudioStream _stream;
    private int _queueStart;
    private int _queued;

    public AudioMirror(Runtime runtime, bool deviceLikely, MixedSamples? tap = null)
    {
        _runtime = runtime;
        _tap = tap;
        if (deviceLikely)
        {
            InitAudioDevice();
            IsReady = IsAudioDeviceReady();
        }
        if (IsReady)
        {
            SetAudioStreamBufferSizeDefault(StreamFrames);
            _stream = LoadAudioStream(AudioMixer.SampleRate, 16, 1);
            IsReady = IsAudioStreamValid(_stream);
            if (IsReady)
            {
                PlayAudioStream(_stream);
            }
        }
        if (!IsReady)
        {
            runtime.Log.Info("No sound device; playing silently.");
        }
        Mixer.Output = Take;
    }

    public bool IsReady { get; }

    /// <summary>The one mixer the speakers and the file hear.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Voices sounding now (for tests).</summary>
    public int VoiceCount => Mixer.Sounding;

    /// <summary>Whether this machine likely has a sound device (opening none makes ALSA print pages of noise).</summary>
    public static bool DeviceLikely() =>
        !OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") ||
        (HostEnvironment.Process.RuntimeDirectory is { } run && File.Exists($"{run}/pulse/native"));

    /// <summary>Takes this frame's events, mixes the frame's sound and keeps the speakers fed.</summary>
    public void Mirror()
    {
        if (!IsReady && _tap is null)
        {
            _drained.Clear();
            _runtime.Audio.Drain(_drained);
            return;
        }
        Mixer.Follow(_runtime.Audio);
        Mixer.Advance(_runtime.Time.RealFrameLength);
        if (!IsReady)
        {
            return;
        }
        // A buffer is refilled only once a whole one is queued: the other buffer still plays
        // for longer than a frame, and a part-filled one would leave a gap of silence.
        for (int fills = 0; fills < 2 && _queued >= StreamFrames && IsAudioStreamProcessed(_stream); fills++)
        {
            for (int i = 0; i < StreamFrames; i++)
            {
                _chunk[i] = _queue[(_queueStart + i) % _queue.Length];
            }
            _queueStart = (_queueStart + StreamFrames) % _queue.Length;
            _queued -= StreamFrames;
            fixed (short* p = _chunk)
            {
                UpdateAudioStream(_stream, p, StreamFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }
        StopAudioStream(_stream);
        UnloadAudioStream(_stream);
        CloseAudioDevice();
    }

    private void Take(ReadOnlySpan<float> block)
    {
        _tap?.Invoke(block);
        if (!IsReady)
        {
            return;
        }
        foreach (float s in block)
        {
            if (_queued == _queue.Length)
            {
                // Far ahead of the speakers: drop the oldest, so the delay stays short.
                _queueStart = (_queueStart + 1) % _queue.Length;
                _queued--;
            }
            _queue[(_queueStart + _queued) % _queue.Length] = WaveWriter.ToPcm(s);
            _queued++;
        }
    }
}
