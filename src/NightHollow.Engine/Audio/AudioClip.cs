namespace NightHollow.Engine.Audio;

/// <summary>Which bus of the mixer a clip plays on; each bus has its own gain.</summary>
public enum AudioBus
{
    /// <summary>Game sounds; the player's effects volume applies.</summary>
    Effects,

    /// <summary>Background music; the player's music volume applies, and jingles duck it.</summary>
    Music,

    /// <summary>Menu focus and clicks; the player's effects volume applies.</summary>
    Interface,
}

/// <summary>A sound: mono 16-bit samples at a sample rate. Its length drives whether a source is playing.</summary>
public sealed class AudioClip
{
    /// <summary>A clip of 16-bit mono <paramref name="samples"/> at <paramref name="sampleRate"/> per second.</summary>
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name, as sources and the log show it.</summary>
    public string Name { get; }

    /// <summary>The 16-bit mono samples.</summary>
    public short[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The bus it plays on (effects unless told otherwise).</summary>
    public AudioBus Bus { get; init; }

    /// <summary>Background music rather than an effect: the player's music volume applies.</summary>
    public bool IsMusic
    {
        get => Bus == AudioBus.Music;
        init => Bus = value ? AudioBus.Music : Bus == AudioBus.Music ? AudioBus.Effects : Bus;
    }

    /// <summary>Level trim in decibels, so that clips of one kind sound equally loud.</summary>
    public float GainDb { get; init; }

    /// <summary>A jingle: while it sounds the music bus is turned down under it.</summary>
    public bool DucksMusic { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;
}
