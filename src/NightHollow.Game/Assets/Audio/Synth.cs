using NightHollow.Engine.Audio;

namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// A mix of a fixed length that tones and tunes are placed on, then turned into 16-bit PCM.
/// A looping mix wraps whatever rings past its end back onto its start, so the seam sounds
/// exactly like the tune playing on.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] _mix;

    public Synth(double seconds, bool loop = false)
    {
        if (!(seconds > 0) || seconds > 120)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound lasts more than 0 and at most 120 seconds.");
        }
        _mix = new float[Math.Max(1, (int)Math.Round(seconds * SampleRate))];
        Loop = loop;
    }

    public bool Loop { get; }

    /// <summary>Length in samples.</summary>
    public int Length => _mix.Length;

    public double Seconds => (double)_mix.Length / SampleRate;

    /// <summary>Places a tone starting at <paramref name="at"/> seconds.</summary>
    public void Add(Tone tone, double at = 0)
    {
        Check(tone);
        var voice = new ToneVoice(tone);
        int start = (int)Math.Round(at * SampleRate);
        int count = ToneVoice.SampleCount(tone);
        int length = _mix.Length;
        if (Loop)
        {
            // Round the loop as often as the tone lasts.
            int into = ((start % length) + length) % length;
            while (count > 0)
            {
                int n = Math.Min(count, length - into);
                voice.Render(_mix.AsSpan(into, n));
                count -= n;
                into = 0;
            }
            return;
        }
        if (start < 0)
        {
            // What falls before the start is played into nowhere, to keep the rest in tune.
            int skip = Math.Min(count, -start);
            var nowhere = new float[Math.Min(skip, 4096)];
            for (int left = skip; left > 0; left -= nowhere.Length)
            {
                voice.Render(nowhere.AsSpan(0, Math.Min(left, nowhere.Length)));
            }
            count -= skip;
            start = 0;
        }
        if (start < length && count > 0)
        {
            voice.Render(_mix.AsSpan(start, Math.Min(count, length - start)));
        }
    }

    /// <summary>Plays a tune written in note text on an instrument; returns when it ends, in seconds.</summary>
    /// <param name="gate">Share of each note's length that its key is held (below 1 for detached notes).</param>
    public double Play(string notation, Tone instrument, double bpm, double at = 0, double gate = 0.9, int transpose = 0) =>
        Play(NoteSequence.Parse(notation), instrument, bpm, at, gate, transpose);

    public double Play(NoteSequence tune, Tone instrument, double bpm, double at = 0, double gate = 0.9, int transpose = 0)
    {
        ArgumentNullException.ThrowIfNull(tune);
        ArgumentNullException.ThrowIfNull(instrument);
        if (!(bpm > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(bpm), bpm, "The tempo must be above 0 beats per minute.");
        }
        double beat = 60 / bpm;
        foreach (var note in tune.Notes)
        {
            Add(instrument.At(Note.Frequency(note.Midi + transpose), note.Beats * beat * gate), at + note.StartBeat * beat);
        }
        return at + tune.Beats * beat;
    }

    /// <summary>
    /// Lays a tone under the whole of a looping mix with no start or end: its vibrato and tremolo
    /// are nudged to whole cycles of the loop and its pitch to whole waves, and the part that runs
    /// past the end is crossfaded over the start.
    /// </summary>
    public void AddBed(Tone tone, double crossfade = 0.05)
    {
        Check(tone);
        if (!Loop)
        {
            throw new InvalidOperationException("A bed needs a looping mix.");
        }
        int length = _mix.Length;
        int fade = Math.Clamp((int)(crossfade * SampleRate), 1, length / 2);
        var voice = new ToneVoice(FitToLoop(tone, Seconds, length), shaped: false);
        // A fitted tone lines up with itself over the seam, so plain gains sum to a steady level;
        // noise never lines up, and needs gains whose powers sum steady instead.
        bool noise = tone.Wave == Waveform.Noise;
        double In(int i) => noise ? Math.Sin(Math.PI / 2 * i / fade) : (double)i / fade;
        var edge = new float[fade];
        voice.Render(edge);
        for (int i = 0; i < fade; i++)
        {
            _mix[i] += (float)(edge[i] * In(i));
        }
        voice.Render(_mix.AsSpan(fade, length - fade));
        Array.Clear(edge);
        voice.Render(edge);
        for (int i = 0; i < fade; i++)
        {
            _mix[i] += (float)(edge[i] * In(fade - i));
        }
    }

    /// <summary>The mix as 16-bit samples whose loudest is <paramref name="peak"/> of full scale; a one-shot also gets short fades at both ends.</summary>
    public short[] ToPcm(double peak = 0.8)
    {
        if (!(peak > 0) || peak > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(peak), peak, "The peak is a share of full scale above 0 and at most 1.");
        }
        float loudest = 0;
        foreach (float s in _mix)
        {
            loudest = Math.Max(loudest, Math.Abs(s));
        }
        var pcm = new short[_mix.Length];
        if (loudest <= 0)
        {
            return pcm;
        }
        double scale = peak * short.MaxValue / loudest;
        int fade = Loop ? 0 : Math.Min(_mix.Length / 4, (int)(0.004 * SampleRate));
        for (int i = 0; i < pcm.Length; i++)
        {
            double s = _mix[i] * scale;
            if (i < fade)
            {
                s *= (double)i / fade;
            }
            else if (i >= pcm.Length - fade)
            {
                s *= (double)(pcm.Length - 1 - i) / fade;
            }
            pcm[i] = (short)Math.Clamp(Math.Round(s), -short.MaxValue, short.MaxValue);
        }
        return pcm;
    }

    public AudioClip ToClip(string name, double peak = 0.8) => new(name, ToPcm(peak), SampleRate);

    private static Tone FitToLoop(Tone tone, double seconds, int length)
    {
        static double Whole(double rate, double seconds) =>
            rate > 0 ? Math.Max(1, Math.Round(rate * seconds)) / seconds : rate;

        var fitted = tone with
        {
            Sweep = SweepKind.None,
            VibratoDelay = 0,
            VibratoRate = Whole(tone.VibratoRate, seconds),
            TremoloRate = Whole(tone.TremoloRate, seconds),
        };
        if (tone.Wave == Waveform.Noise)
        {
            return fitted;
        }
        // The waves the oscillator runs through in one loop, for a base pitch of 1 Hz; the pitch
        // scales them linearly, so rounding them to whole waves closes the seam.
        double waves = ToneVoice.Waves(fitted with { Frequency = 1 }, length);
        double whole = Math.Max(1, Math.Round(tone.Frequency * waves));
        return fitted with { Frequency = whole / waves };
    }

    private static void Check(Tone tone)
    {
        ArgumentNullException.ThrowIfNull(tone);
        if (!(tone.Frequency > 0) || (tone.Sweep != SweepKind.None && !(tone.EndFrequency > 0)))
        {
            throw new ArgumentException($"A tone needs pitches above 0 Hz (got {tone.Frequency} to {tone.EndFrequency}).", nameof(tone));
        }
        if (!(tone.Duration >= 0) || tone.Duration > 120)
        {
            throw new ArgumentException($"A tone is held from 0 to 120 seconds (got {tone.Duration}).", nameof(tone));
        }
    }
}
