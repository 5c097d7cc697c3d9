namespace NightHollow.Engine.Audio;

/// <summary>A block of mixed mono samples, -1 to 1, as the mixer hands it on.</summary>
public delegate void MixedSamples(ReadOnlySpan<float> samples);

/// <summary>
/// Turns a runtime's audio events into sound: voices on three buses (effects, music, interface),
/// each bus with its gain in decibels and the player's slider, summed into a master bus whose
/// <see cref="PeakLimiter"/> keeps the true peak under -1 dBFS whatever plays at once. Every start,
/// stop, steal and retrigger is faded over a few milliseconds, so nothing clicks; music ducks
/// while a jingle sounds. At most <see cref="VoiceLimit"/> voices sound, and at most
/// <see cref="SameClipLimit"/> of one clip: past that the quietest (then the oldest) voice is
/// faded out to make room. The host feeds the speakers and the <c>--audio-out</c> file from
/// <see cref="Output"/>; the same events and frame times give the same samples.
/// Nothing is allocated once it runs.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Samples per second of the mix.</summary>
    public const int SampleRate = 44100;

    /// <summary>Voices that may sound at once.</summary>
    public const int VoiceLimit = 24;

    /// <summary>Voices of one clip that may sound at once.</summary>
    public const int SameClipLimit = 3;

    /// <summary>The shortest fade of a stop, steal or retrigger, in seconds.</summary>
    public const float ShortestFade = 0.005f;

    /// <summary>The shortest swell of a start, in seconds (short enough to keep an attack crisp).</summary>
    public const float ShortestStart = 0.002f;

    /// <summary>Gains glide over blocks this long.</summary>
    public const int BlockSize = 256;

    private const int Slots = VoiceLimit + 8;

    private readonly Voice[] _voices = new Voice[Slots];
    private readonly List<AudioEvent> _events = new(128);
    private readonly float[] _block = new float[BlockSize];
    private readonly PeakLimiter _limiter = new(SampleRate);
    private double _carry;
    private long _clock;
    private float _duck = 1f;
    private float _master = 1f;
    private float _musicSlider = 1f;
    private float _effectsSlider = 1f;

    /// <summary>A silent mixer with every slot free.</summary>
    public AudioMixer()
    {
        for (int i = 0; i < Slots; i++)
        {
            _voices[i] = new Voice();
        }
    }

    /// <summary>Where each mixed block goes (speakers, a file, a test).</summary>
    public MixedSamples? Output { get; set; }

    /// <summary>Gain of the effects bus in decibels.</summary>
    public float EffectsDb { get; set; }

    /// <summary>Gain of the music bus in decibels.</summary>
    public float MusicDb { get; set; }

    /// <summary>Gain of the interface bus in decibels.</summary>
    public float InterfaceDb { get; set; }

    /// <summary>How far the music bus goes down while a jingle sounds, in decibels.</summary>
    public float DuckDb { get; set; } = -15f;

    /// <summary>Samples mixed since start.</summary>
    public long SamplesMixed => _clock;

    /// <summary>Voices sounding now (fading ones included).</summary>
    public int Sounding
    {
        get
        {
            int n = 0;
            foreach (var v in _voices)
            {
                n += v.Clip is null ? 0 : 1;
            }
            return n;
        }
    }

    /// <summary>Voices faded out early to make room.</summary>
    public int Steals { get; private set; }

    /// <summary>Voices that ended (stopped, stolen, retriggered or run out).</summary>
    public int Ends { get; private set; }

    /// <summary>The largest level a voice had on its last sample, over every end so far: the step it left in the mix.</summary>
    public float LargestStep { get; private set; }

    /// <summary>The least gain the master limiter has used (1 if it never acted).</summary>
    public float LimiterLeastGain => _limiter.LeastGain;

    /// <summary>Called with the clip of every voice that ends, and the level it left (tests).</summary>
    public Action<AudioClip, float>? VoiceEnded { get; set; }

    /// <summary>Takes the runtime's pending events and its volumes (after each frame).</summary>
    public void Follow(AudioSystem audio)
    {
        ArgumentNullException.ThrowIfNull(audio);
        _events.Clear();
        audio.Drain(_events);
        Follow(_events, audio);
    }

    /// <summary>Takes events drained elsewhere, with the volumes of <paramref name="levels"/> (several mixers can hear one runtime).</summary>
    public void Follow(IReadOnlyList<AudioEvent> events, AudioSystem levels)
    {
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(levels);
        _master = Math.Clamp(levels.MasterVolume, 0f, 1f);
        _musicSlider = AudioSystem.SliderGain(levels.MusicVolume);
        _effectsSlider = AudioSystem.SliderGain(levels.EffectsVolume);
        for (int i = 0; i < events.Count; i++)
        {
            Apply(events[i]);
        }
    }

    /// <summary>Mixes <paramref name="seconds"/> of sound (a frame's real step) and hands it to <see cref="Output"/>.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }
        _carry += seconds * SampleRate;
        long due = (long)_carry;
        _carry -= due;
        while (due > 0)
        {
            int n = (int)Math.Min(due, BlockSize);
            var block = _block.AsSpan(0, n);
            Render(block);
            Output?.Invoke(block);
            due -= n;
        }
    }

    /// <summary>Mixes the next <paramref name="into"/>.Length samples into it (over what it held).</summary>
    public void Render(Span<float> into)
    {
        for (int start = 0; start < into.Length; start += BlockSize)
        {
            RenderBlock(into.Slice(start, Math.Min(BlockSize, into.Length - start)));
        }
    }

    private void RenderBlock(Span<float> block)
    {
        block.Clear();
        bool jingle = false;
        foreach (var v in _voices)
        {
            jingle |= v.Clip is { DucksMusic: true } && !v.Stopping;
        }
        float duckFrom = _duck;
        float duckTo = jingle ? Db(DuckDb) : 1f;
        // About a tenth of a second to go down or come back.
        _duck += (duckTo - _duck) * (1f - MathF.Exp(-block.Length / (0.1f * SampleRate)));
        foreach (var v in _voices)
        {
            if (v.Clip is null)
            {
                continue;
            }
            float bus = v.Clip.Bus switch
            {
                AudioBus.Music => Db(MusicDb) * _musicSlider,
                AudioBus.Interface => Db(InterfaceDb) * _effectsSlider,
                _ => Db(EffectsDb) * _effectsSlider,
            };
            float target = v.Volume * Db(v.Clip.GainDb) * bus * _master;
            float from = v.Gain;
            float to = target;
            if (v.Clip.Bus == AudioBus.Music)
            {
                from *= duckFrom;
                to *= _duck;
            }
            MixVoice(v, block, from, to);
            v.Gain = target;
        }
        _limiter.Process(block);
        _clock += block.Length;
    }

    private void MixVoice(Voice v, Span<float> block, float gainFrom, float gainTo)
    {
        var samples = v.Clip!.Samples;
        int length = samples.Length;
        float gain = gainFrom;
        float gainStep = (gainTo - gainFrom) / block.Length;
        double pos = v.Position;
        double rate = v.Rate;
        float fade = v.Fade;
        float fadeStep = v.FadeStep;
        int endFade = (int)(ShortestFade * SampleRate * rate);
        float last = 0f;
        const float Scale = 1f / 32768f;
        for (int i = 0; i < block.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop)
                {
                    End(v, last);
                    return;
                }
                pos -= length;
            }
            if (!v.Loop && !v.Stopping && length - pos <= endFade)
            {
                // A clip that ends on a sound (a loop let go of) dies away over its last moments.
                v.Stopping = true;
                fadeStep = -fade / Math.Max(1f, (float)((length - pos) / rate));
            }
            int k = (int)pos;
            float frac = (float)(pos - k);
            int next = k + 1 < length ? samples[k + 1] : v.Loop ? samples[0] : 0;
            float s = (samples[k] + (next - samples[k]) * frac) * Scale;
            fade += fadeStep;
            if (fade >= 1f)
            {
                fade = 1f;
                fadeStep = 0f;
            }
            if (fade <= 0f && v.Stopping)
            {
                End(v, last);
                return;
            }
            last = s * gain * fade;
            block[i] += last;
            gain += gainStep;
            pos += rate;
        }
        v.Position = pos;
        v.Fade = fade;
        v.FadeStep = fadeStep;
    }

    private void End(Voice v, float last)
    {
        float step = MathF.Abs(last);
        LargestStep = MathF.Max(LargestStep, step);
        Ends++;
        var clip = v.Clip!;
        v.Clip = null;
        v.Channel = 0;
        VoiceEnded?.Invoke(clip, step);
    }

    private void Apply(in AudioEvent e)
    {
        switch (e.Kind)
        {
            case AudioEventKind.Play:
                Start(e);
                break;
            case AudioEventKind.Stop:
                if (Find(e.Channel) is { } stopped)
                {
                    FadeOut(stopped, e.Fade);
                }
                break;
            case AudioEventKind.Volume:
                if (Find(e.Channel) is { } loud)
                {
                    loud.Volume = e.Volume;
                }
                break;
            case AudioEventKind.Loop:
                if (Find(e.Channel) is { } looped)
                {
                    looped.Loop = e.Loop;
                }
                break;
            case AudioEventKind.Pitch:
                if (Find(e.Channel) is { Clip: { } clip } pitched)
                {
                    pitched.Rate = e.Pitch * clip.SampleRate / SampleRate;
                }
                break;
        }
    }

    private void Start(in AudioEvent e)
    {
        if (e.Clip is not { } clip || clip.Samples.Length == 0)
        {
            return;
        }
        // A clip played again while it plays: its oldest voice makes way.
        while (Count(clip) >= SameClipLimit)
        {
            FadeOut(Oldest(clip)!, 0f);
            Steals++;
        }
        if (Count(null) >= VoiceLimit)
        {
            FadeOut(Quietest()!, 0f);
            Steals++;
        }
        var v = FreeSlot();
        v.Clip = clip;
        v.Channel = e.Channel;
        v.Position = 0;
        v.Rate = Math.Clamp(e.Pitch, 0.5f, 2f) * clip.SampleRate / SampleRate;
        v.Loop = e.Loop;
        v.Volume = e.Volume;
        v.Gain = 0f;
        v.Fade = 0f;
        v.FadeStep = 1f / (MathF.Max(e.Fade, ShortestStart) * SampleRate);
        v.Stopping = false;
        v.StartedAt = _clock;
        // The first block glides from silence to the voice's gain as well; start at it.
        float bus = clip.Bus == AudioBus.Music ? _musicSlider * Db(MusicDb) : _effectsSlider * Db(clip.Bus == AudioBus.Interface ? InterfaceDb : EffectsDb);
        v.Gain = v.Volume * Db(clip.GainDb) * bus * _master;
    }

    private void FadeOut(Voice v, float seconds)
    {
        if (v.Stopping && v.FadeStep < 0f)
        {
            return;
        }
        v.Stopping = true;
        v.FadeStep = -1f / (MathF.Max(seconds, ShortestFade) * SampleRate);
    }

    private Voice? Find(int channel)
    {
        if (channel == 0)
        {
            return null;
        }
        foreach (var v in _voices)
        {
            if (v.Channel == channel && v.Clip is not null)
            {
                return v;
            }
        }
        return null;
    }

    /// <summary>Voices that are not on their way out, of <paramref name="clip"/> or of all clips.</summary>
    private int Count(AudioClip? clip)
    {
        int n = 0;
        foreach (var v in _voices)
        {
            n += v.Clip is not null && !v.Stopping && (clip is null || v.Clip == clip) ? 1 : 0;
        }
        return n;
    }

    private Voice? Oldest(AudioClip clip)
    {
        Voice? best = null;
        foreach (var v in _voices)
        {
            if (v.Clip == clip && !v.Stopping && (best is null || v.StartedAt < best.StartedAt))
            {
                best = v;
            }
        }
        return best;
    }

    private Voice? Quietest()
    {
        Voice? best = null;
        foreach (var v in _voices)
        {
            if (v.Clip is null || v.Stopping)
            {
                continue;
            }
            if (best is null || v.Gain < best.Gain || (v.Gain == best.Gain && v.StartedAt < best.StartedAt))
            {
                best = v;
            }
        }
        return best;
    }

    private Voice FreeSlot()
    {
        Voice? faintest = null;
        foreach (var v in _voices)
        {
            if (v.Clip is null)
            {
                return v;
            }
            if (faintest is null || v.Fade * v.Gain < faintest.Fade * faintest.Gain)
            {
                faintest = v;
            }
        }
        // Every slot holds a fading tail: the faintest is cut.
        End(faintest!, faintest!.Fade * faintest.Gain);
        return faintest;
    }

    private static float Db(float db) => db == 0f ? 1f : MathF.Pow(10f, db / 20f);

    private sealed class Voice
    {
        public AudioClip? Clip;
        public int Channel;
        public double Position;
        public double Rate = 1;
        public bool Loop;
        public float Volume = 1f;
        public float Gain;
        public float Fade;
        public float FadeStep;
        public bool Stopping;
        public long StartedAt;
    }
}
