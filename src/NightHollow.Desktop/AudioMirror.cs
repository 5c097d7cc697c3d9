using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace NightHollow.Desktop;

/// <summary>
/// Plays what the engine's audio model says, on the speakers: each clip becomes one raylib sound
/// (plus aliases for overlapping plays), looping clips stream as music so they loop without a
/// gap, and stops and volumes follow their channel. With no sound device it only drains the
/// events, after one log line.
/// </summary>
internal sealed unsafe class AudioMirror : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<AudioEvent> _events = [];
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> _spare = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private float _master = -1f;
    private float _music = 1f;
    private float _effects = 1f;

    public AudioMirror(Runtime runtime, bool deviceLikely)
    {
        _runtime = runtime;
        if (deviceLikely)
        {
            InitAudioDevice();
            IsReady = IsAudioDeviceReady();
        }
        if (!IsReady)
        {
            runtime.Log.Info("No sound device; playing silently.");
        }
    }

    public bool IsReady { get; }

    /// <summary>Voices sounding now (for tests).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>Whether this machine likely has a sound device (opening none makes ALSA print pages of noise).</summary>
    public static bool DeviceLikely() =>
        !OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") ||
        (HostEnvironment.Process.RuntimeDirectory is { } run && File.Exists($"{run}/pulse/native"));

    /// <summary>Takes this frame's events and keeps the speakers in step.</summary>
    public void Mirror()
    {
        _events.Clear();
        _runtime.Audio.Drain(_events);
        if (!IsReady)
        {
            return;
        }
        if (_runtime.Audio.MasterVolume != _master)
        {
            _master = _runtime.Audio.MasterVolume;
            SetMasterVolume(Math.Clamp(_master, 0f, 1f));
        }
        if (_runtime.Audio.MusicVolume != _music || _runtime.Audio.EffectsVolume != _effects)
        {
            _music = _runtime.Audio.MusicVolume;
            _effects = _runtime.Audio.EffectsVolume;
            foreach (var v in _voices.Values)
            {
                v.SetVolume(_runtime.Audio.Loudness(v.Clip, v.SourceVolume));
            }
        }
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case AudioEventKind.Play:
                    Play(e);
                    break;
                case AudioEventKind.Stop:
                    if (_voices.Remove(e.Channel, out var stopped))
                    {
                        Release(stopped);
                    }
                    break;
                case AudioEventKind.Volume:
                    if (_voices.TryGetValue(e.Channel, out var v))
                    {
                        v.SourceVolume = e.Volume;
                        v.SetVolume(_runtime.Audio.Loudness(v.Clip, e.Volume));
                    }
                    break;
            }
        }
        _finished.Clear();
        foreach (var (ch, v) in _voices)
        {
            if (v.IsMusic)
            {
                UpdateMusicStream(v.Music);
            }
            else if (!IsSoundPlaying(v.Sound))
            {
                _finished.Add(ch);
            }
        }
        foreach (var ch in _finished)
        {
            if (_voices.Remove(ch, out var v))
            {
                Release(v);
            }
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }
        foreach (var v in _voices.Values)
        {
            Release(v);
        }
        _voices.Clear();
        foreach (var stack in _spare.Values)
        {
            foreach (var s in stack)
            {
                UnloadSoundAlias(s);
            }
        }
        foreach (var s in _sounds.Values)
        {
            UnloadSound(s);
        }
        CloseAudioDevice();
    }

    private void Play(AudioEvent e)
    {
        if (e.Clip is not { } clip || clip.Samples.Length == 0)
        {
            return;
        }
        if (_voices.Remove(e.Channel, out var old))
        {
            Release(old);
        }
        Voice? voice = e.Loop ? StartMusic(clip) : StartSound(clip);
        if (voice is null)
        {
            return;
        }
        voice.SourceVolume = e.Volume;
        voice.SetVolume(_runtime.Audio.Loudness(clip, e.Volume));
        _voices[e.Channel] = voice;
    }

    private Voice? StartSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var baseSound))
        {
            baseSound = LoadClip(clip);
            _sounds[clip] = baseSound;
        }
        // An alias of an invalid sound crashes raylib.
        if (!IsSoundValid(baseSound))
        {
            return null;
        }
        var alias = _spare.TryGetValue(clip, out var stack) && stack.Count > 0 ? stack.Pop() : LoadSoundAlias(baseSound);
        PlaySound(alias);
        return new Voice(clip, alias);
    }

    private static Voice? StartMusic(AudioClip clip)
    {
        byte[] wav = WaveFile.Encode(clip);
        byte* data = (byte*)MemAlloc((uint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        }
        if (!IsMusicValid(music))
        {
            MemFree(data);
            return null;
        }
        music.Looping = true;
        PlayMusicStream(music);
        return new Voice(clip, music, data);
    }

    private void Release(Voice v)
    {
        if (v.IsMusic)
        {
            StopMusicStream(v.Music);
            UnloadMusicStream(v.Music);
            MemFree(v.MusicData);
            return;
        }
        StopSound(v.Sound);
        if (!_spare.TryGetValue(v.Clip, out var stack))
        {
            stack = new Stack<Sound>();
            _spare[v.Clip] = stack;
        }
        stack.Push(v.Sound);
    }

    private static Sound LoadClip(AudioClip clip)
    {
        int n = clip.Samples.Length;
        short* pcm = (short*)MemAlloc((uint)(n * sizeof(short)));
        clip.Samples.AsSpan().CopyTo(new Span<short>(pcm, n));
        var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return sound;
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, Sound sound)
        {
            Clip = clip;
            Sound = sound;
        }

        public Voice(AudioClip clip, Music music, byte* data)
        {
            Clip = clip;
            Music = music;
            MusicData = data;
            IsMusic = true;
        }

        public AudioClip Clip { get; }

        public Sound Sound { get; }

        public Music Music { get; }

        public byte* MusicData { get; }

        public bool IsMusic { get; }

        /// <summary>The source's own volume, before the player's music or effects volume.</summary>
        public float SourceVolume { get; set; } = 1f;

        public void SetVolume(float v)
        {
            if (IsMusic)
            {
                SetMusicVolume(Music, v);
            }
            else
            {
                SetSoundVolume(Sound, v);
            }
        }
    }
}
