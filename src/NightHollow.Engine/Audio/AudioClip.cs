namespace NightHollow.Engine.Audio;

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

    /// <summary>Background music rather than an effect: the player's music volume applies.</summary>
    public bool IsMusic { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples.Length / SampleRate;
}
