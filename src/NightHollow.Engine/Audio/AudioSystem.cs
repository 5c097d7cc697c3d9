namespace NightHollow.Engine.Audio;

/// <summary>What an <see cref="AudioEvent"/> asks the speakers to do.</summary>
public enum AudioEventKind
{
    /// <summary>Start a clip on a channel.</summary>
    Play,
    /// <summary>Stop a channel.</summary>
    Stop,
    /// <summary>Change a channel's loudness.</summary>
    Volume,
}

/// <summary>One thing the speakers should do; the host drains these after each frame.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Channel, AudioClip? Clip, bool Loop, float Volume);

/// <summary>
/// The audio model. Sources decide whether they play by the engine's real-time clock and the
/// clip's length, so the game sees the same answer with or without a sound device; the host only
/// mirrors the events to the speakers.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = [];
    private int _nextChannel;

    /// <summary>Loudness of every source, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The player's music volume, 0 to 1, over every clip marked as music.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The player's effects volume, 0 to 1, over every other clip.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>What a clip sounds at for a source volume, after the player's music or effects volume.</summary>
    public float Loudness(AudioClip? clip, float volume) => Math.Clamp(volume * (clip is { IsMusic: true } ? MusicVolume : EffectsVolume), 0f, 1f);

    /// <summary>Events since the host last drained them.</summary>
    public IReadOnlyList<AudioEvent> Pending => _events;

    /// <summary>Every clip started since start; the run report and tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Name of the clip started last, or null.</summary>
    public string? LastClipPlayed { get; private set; }

    internal int NewChannel() => ++_nextChannel;

    internal void Post(AudioEvent e)
    {
        if (e.Kind == AudioEventKind.Play)
        {
            PlayCount++;
            LastClipPlayed = e.Clip?.Name;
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
