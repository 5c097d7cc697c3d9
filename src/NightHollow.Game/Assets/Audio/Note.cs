namespace NightHollow.Game.Assets.Audio;

/// <summary>One sounding note of a tune: where it starts and how long it lasts, in beats (a quarter note is one beat).</summary>
public readonly record struct Note(double StartBeat, double Beats, int Midi)
{
    /// <summary>Equal-tempered pitch in hertz, A4 (MIDI 69) at 440.</summary>
    public static double Frequency(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public double Hertz => Frequency(Midi);
}
