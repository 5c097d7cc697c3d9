namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// The menu's night tune: eight bars in A minor at an easy walking pace, a soft lead over bell
/// arpeggios, a pad and a plucked bass, with a breath of wind beneath. The last bar sits on the
/// dominant so it leads straight back into the first, and everything still ringing at the end
/// carries over the loop's start.
/// </summary>
public static class MenuMusic
{
    public const double Bpm = 90;
    public const int Bars = 8;
    public const double Beats = Bars * 4;
    public const double Seconds = Beats * 60 / Bpm;

    // Am7 | Fmaj7 | Cmaj7 | Em7 | Dm7 | Fmaj7 | G7 | E7
    private const string Lead =
        "E5/4. D5/8 C5/4 A4/4 | A4/2 C5/8 D5/8 E5/4 | G5/4. F5/8 E5/4 C5/4 | B4/2. R/4 | " +
        "F5/4. E5/8 D5/4 A4/4 | C5/4 D5/8 E5/8 F5/4 A5/4 | G5/4. F5/8 D5/4 B4/4 | E5/4 D5/8 B4/8 G#4/2";

    private const string Pad =
        "A3+C4+E4+G4/1 | F3+A3+C4+E4/1 | G3+B3+C4+E4/1 | G3+B3+D4+E4/1 | " +
        "F3+A3+C4+D4/1 | F3+A3+C4+E4/1 | F3+G3+B3+D4/1 | E3+G#3+B3+D4/1";

    private const string Bass =
        "A2/2 E2/2 | F2/2 C3/2 | C3/2 G2/2 | E2/2 B2/2 | D2/2 A2/2 | F2/2 C3/2 | G2/2 D3/2 | E2/2 G#2/4 B2/4";

    private const string Bells =
        "A3/8 E4/8 B4/8 C5/8 E5/8 C5/8 B4/8 E4/8 | F3/8 C4/8 E4/8 A4/8 C5/8 A4/8 E4/8 C4/8 | " +
        "C4/8 G4/8 B4/8 E5/8 G5/8 E5/8 B4/8 G4/8 | E3/8 B3/8 D4/8 G4/8 B4/8 G4/8 D4/8 B3/8 | " +
        "D3/8 A3/8 C4/8 F4/8 A4/8 F4/8 C4/8 A3/8 | F3/8 C4/8 E4/8 A4/8 C5/8 A4/8 E4/8 C4/8 | " +
        "G3/8 D4/8 F4/8 B4/8 D5/8 B4/8 F4/8 D4/8 | E3/8 B3/8 D4/8 G#4/8 B4/8 G#4/8 D4/8 B3/8";

    private static readonly Tone LeadVoice = new()
    {
        Wave = Waveform.Square,
        Duty = 0.3,
        LowPass = 2200,
        Envelope = new Envelope(0.035, 0.4, 0.6, 0.3),
        VibratoRate = 5.2,
        VibratoDepth = 0.18,
        VibratoDelay = 0.3,
        Gain = 0.3,
    };

    private static readonly Tone PadVoice = new()
    {
        Wave = Waveform.Triangle,
        LowPass = 1800,
        Envelope = new Envelope(0.7, 1.2, 0.7, 1.3),
        VibratoRate = 4.3,
        VibratoDepth = 0.07,
        Gain = 0.16,
    };

    private static readonly Tone BassVoice = new()
    {
        Wave = Waveform.Triangle,
        LowPass = 700,
        Envelope = new Envelope(0.01, 0.7, 0.45, 0.3),
        Gain = 0.4,
    };

    private static readonly Tone BellVoice = new()
    {
        Wave = Waveform.Sine,
        Envelope = new Envelope(0.002, 0.45, 0, 0.35),
        Gain = 0.15,
    };

    private static readonly Tone Wind = new()
    {
        Wave = Waveform.Noise,
        Frequency = 6000,
        LowPass = 380,
        NoiseSeed = 0x5EED,
        TremoloRate = 0.14,
        TremoloDepth = 0.7,
        Gain = 0.12,
    };

    public static short[] Render()
    {
        var synth = new Synth(Seconds, loop: true);
        synth.Play(Pad, PadVoice, Bpm, gate: 1);
        synth.Play(Bass, BassVoice, Bpm, gate: 0.85);
        synth.Play(Bells, BellVoice, Bpm, transpose: 12, gate: 0.5);
        // A quiet twelfth above the bells gives them a glassy ring.
        synth.Play(Bells, BellVoice with { Gain = 0.03 }, Bpm, transpose: 31, gate: 0.3);
        synth.Play(Lead, LeadVoice, Bpm, gate: 0.94);
        synth.AddBed(Wind, crossfade: 0.3);
        return synth.ToPcm(0.6);
    }
}
