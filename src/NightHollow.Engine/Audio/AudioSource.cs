using NightHollow.Engine.Core;

namespace NightHollow.Engine.Audio;

/// <summary>
/// Plays a clip, once or looping. <see cref="IsPlaying"/> follows real time and the clip's length
/// (a pause of game time does not stop a sound). Destroying or disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private int _channel;
    private double _startedAt = double.NegativeInfinity;
    private bool _playing;
    private float _volume = 1f;

    /// <summary>The clip it plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Start over when the clip ends, until stopped.</summary>
    public bool Loop { get; set; }

    /// <summary>Start playing each time the source becomes enabled.</summary>
    public bool PlaysWhenEnabled { get; set; }

    /// <summary>Loudness from 0 to 1, times the system's master volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying)
            {
                Runtime.Audio.Post(new AudioEvent(AudioEventKind.Volume, _channel, Clip, Loop, _volume));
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
            if (Loop)
            {
                return true;
            }
            return Runtime.Time.RealTime - _startedAt < Clip.Length;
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

    /// <summary>Plays the clip from its start (again if it was playing).</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        if (_playing)
        {
            Runtime.Audio.Post(new AudioEvent(AudioEventKind.Stop, _channel, Clip, Loop, _volume));
        }
        _channel = Runtime.Audio.NewChannel();
        _startedAt = Runtime.Time.RealTime;
        _playing = true;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Play, _channel, Clip, Loop, _volume));
    }

    /// <summary>Plays a clip over whatever this source plays, without stopping it.</summary>
    public void PlayOnce(AudioClip clip, float volume = 1f) =>
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Play, Runtime.Audio.NewChannel(), clip, false, Math.Clamp(volume, 0f, 1f)));

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        if (!_playing)
        {
            return;
        }
        _playing = false;
        Runtime.Audio.Post(new AudioEvent(AudioEventKind.Stop, _channel, Clip, Loop, _volume));
    }

    /// <inheritdoc/>
    protected internal override void OnDisabled() => Stop();
}
