namespace NightHollow.Engine.Audio;

/// <summary>What an <see cref="AudioEvent"/> asks the speakers to do.</summary>
public enum AudioEventKind
{
    /// <summary>Start a clip on a channel.</summary>
    Play,
    /// <summary>Stop a channel (fading out over <see cref="AudioEvent.Fade"/> seconds).</summary>
    Stop,
    /// <summary>Change a channel's loudness.</summary>
    Volume,
    /// <summary>Switch a channel's looping on or off; off lets it end at the end of its current pass.</summary>
    Loop,
    /// <summary>Change a channel's playback rate (1 as made, 2 an octave up).</summary>
    Pitch,
}

/// <summary>One thing the speakers should do; the host drains these after each frame.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Channel, AudioClip? Clip, bool Loop, float Volume, float Pitch = 1f, float Fade = 0f);

/// <summary>
/// The audio model. Sources decide whether they play by the engine's real-time clock and the
/// clip's length, so the game sees the same answer with or without a sound device; the host
/// turns the events into sound through an <see cref="AudioMixer"/>.
/// </summary>
public sealed class AudioSystem
{
    // Room for a busy frame's events (a power pellet posts several), so the queue does not grow in play.
    private readonly List<AudioEvent> _events = new(64);
    private int _nextChannel;

    /// <summary>Loudness of every source, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's music slider, 0 to 1, over every clip marked as music (see <see cref="SliderGain"/>).</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's effects slider, 0 to 1, over every other clip.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// The gain of a slider position: loudness doubles every 10 dB, so the slider moves in
    /// equal steps of heard loudness (0.5 is -10 dB, 0.25 is -20 dB, 0.1 is -33 dB); 0 is silence.
    /// </summary>
    public static float SliderGain(float position) =>
        position <= 0f || float.IsNaN(position) ? 0f : MathF.Pow(MathF.Min(position, 1f), SliderPower);

    // 10 dB per halving: gain = p^(1 / (2 log10 2)).
    private static readonly float SliderPower = 1f / (2f * MathF.Log10(2f));

    /// <summary>What a clip sounds at for a source volume, after the player's music or effects slider (linear gain).</summary>
    public float Loudness(AudioClip? clip, float volume) =>
        Math.Clamp(volume * SliderGain(clip is { IsMusic: true } ? MusicVolume : EffectsVolume), 0f, 1f);

    /// <summary>Events since the host last drained them.</summary>
    public IReadOnlyList<AudioEvent> Pending => _events;

    /// <summary>Every clip started since start; the run report and tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Name of the clip started last, or null.</summary>
    public string? LastClipPlayed { get; private set; }

    /// <summary>Called with every clip started (tests and tools listen).</summary>
    public event Action<AudioClip>? Started;

    /// <summary>Plays a clip once from no source in particular (interface sounds); nothing can stop it.</summary>
    public void PlayOnce(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Post(new AudioEvent(AudioEventKind.Play, NewChannel(), clip, false, Math.Clamp(volume, 0f, 1f)));
    }

    internal int NewChannel() => ++_nextChannel;

    internal void Post(AudioEvent e)
    {
        if (e.Kind == AudioEventKind.Play)
        {
            PlayCount++;
            LastClipPlayed = e.Clip?.Name;
            if (e.Clip is not null)
            {
                Started?.Invoke(e.Clip);
            }
        }
        // Without a host draining them the queue must not grow without bound.
        if (_events.Count > 512)
        {
            _events.RemoveRange(0, 256);
        }
        _events.Add(e);
    }

    /// <summary>Moves the pending events into <paramref name="into"/> (the host, after each frame).</summary>
    public void Drain(List<AudioEvent> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    /// <summary>Drops the pending events unplayed.</summary>
    public void ClearPending() => _events.Clear();
}
