namespace NightHollow.Game.Assets.Audio;

/// <summary>The shape of a voice's oscillator.</summary>
public enum Waveform
{
    /// <summary>A pulse wave; <see cref="Tone.Duty"/> sets the share of the cycle spent high.</summary>
    Square,
    Triangle,
    Sine,

    /// <summary>Seeded shift-register noise, stepped at the tone's frequency (higher is hissier).</summary>
    Noise,
}
