using NightHollow.Engine.Core;

namespace NightHollow.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping. <see cref="IsPlaying"/> follows real time and the clip's length
/// (a pause of game time does not stop a sound). Destroying or disabling the source stops it.
/// Switching <see cref="Loop"/> off while it plays lets the clip end at the end of its current pass.
/// </summary>
public sealed class AudioSource : Component
{
    private int _channel;
    private double _startedAt = double.NegativeInfinity;
    private double _endsAt = double.NegativeInfinity;
    private bool _playing;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;

    /// <summary>The clip it plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Start over when the clip ends, until stopped.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value)
            {
                return;
            }
            bool sounding = IsPlaying;
            _loop = value;
            if (!sounding || Clip is null)
            {
                return;
            }
            if (!value)
            {
                // The pass under way is played to its end.
                double length = Clip.Length / _pitch;
                double passes = length > 0 ? Math.Max(1, Math.Ceiling((Runtime.Time.RealTime - _startedAt) / length)) : 1;
                _endsAt = _startedAt + passes * length;
            }
            Runtime.Audio.Post(new AudioEvent(AudioEventKind.Loop, _channel, Clip, value, _volume, _pitch));
        }
    }

    /// <summary>Start playing each time the source becomes enabled.</summary>
    public bool PlaysWhenEnabled { get; set; }

    /// <summary>Seconds over which the sound swells in when it starts and dies away when stopped (the mixer's few milliseconds at least).</summary>
    public float FadeSeconds { get; set; }

    /// <summary>Loudness from 0 to 1, times the system's master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _volume)
            {
                return;
            }
            _volume = v;
            if (IsPlaying)
            {
                Runtime.Audio.Post(new AudioEvent(AudioEventKind.Volume, _channel, Clip, Loop, _volume, _pitch));
            }
        }
    }

    /// <summary>Playback rate, 0.5 to 2 (1 as made); changes the pitch of what plays now and next. Meant for loops.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.5f, 2f);
            if (p == _pitch)
            {
                return;
            }
            _pitch = p;
            if (IsPlaying)
            {
                Runtime.Audio.Post(new AudioEvent(AudioEventKind.Pitch, _channel, Clip, Loop, _volume, _pitch));
            }
        }
    }

    /// <summary>True while the clip plays, judged by the real-time clock and the clip's length (with or without a sound device).</summary>
    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null)
            {
                return false;
            }
            return _loop || Runtime.Time.RealTime < _endsAt;
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnabled()
    {
        if (PlaysWhenEnabled)
        {
            Play();
        }
    }

    /// <summary>Plays the clip from its start (again if it was playing: the old sound fades out as the new swells in).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (_playing)
        {
            Runtime.Audio.Post(new AudioEvent(AudioEventKind.Stop, _channel, Clip, Loop, _volume, _pitch, FadeSeconds));
        }
        _channel = Runtime.Audio.NewChannel();
        _startedAt = Runtime.Time.RealTime;
        _endsAt = _startedAt + Clip.Length / _pitch;
        _playing = true;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Play, _channel, Clip, Loop, _volume, _pitch, FadeSeconds));
    }

    /// <summary>Plays a clip over whatever this source plays, without stopping it.</summary>
    public void PlayOnce(AudioClip clip, float volume = 1f) =>
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Play, Runtime.Audio.NewChannel(), clip, false, Math.Clamp(volume, 0f, 1f)));

    /// <summary>Stops the clip (it fades out over <see cref="FadeSeconds"/>, or the mixer's few milliseconds).</summary>
    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Stop, _channel, Clip, Loop, _volume, _pitch, FadeSeconds));
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Stop();
}
