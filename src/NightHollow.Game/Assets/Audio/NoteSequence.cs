using System.Globalization;

namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// A tune written as text, so it reads as music:
/// <c>"C5/8 E5/8 G5/4. R/8 | A3+C4+E4/1"</c>. Each item is a pitch (letter A to G, optional
/// <c>#</c> or <c>b</c>, octave 0 to 9; C4 is middle C), several pitches joined by <c>+</c> for a
/// chord, or <c>R</c> for a rest; then <c>/</c> and the length as a fraction of a whole note
/// (1, 2, 4, 8, 16, 32; 3, 6, 12 for triplets), with a <c>.</c> for each dot. Bar lines
/// <c>|</c> are only for the reader.
/// </summary>
public sealed class NoteSequence
{
    private NoteSequence(IReadOnlyList<Note> notes, double beats)
    {
        Notes = notes;
        Beats = beats;
    }

    public IReadOnlyList<Note> Notes { get; }

    /// <summary>Length of the whole tune in beats, rests included.</summary>
    public double Beats { get; }

    /// <summary>Reads a tune; a bad item gives a <see cref="FormatException"/> naming it and its place.</summary>
    public static NoteSequence Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<Note>();
        double beat = 0;
        int item = 0;
        foreach (string token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }
            item++;
            int slash = token.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0)
            {
                throw Bad(token, item, "a length is missing: write it after a '/', as in C4/8");
            }
            double beats = ParseLength(token[(slash + 1)..], token, item);
            string pitches = token[..slash];
            if (pitches is not ("R" or "r"))
            {
                foreach (string pitch in pitches.Split('+'))
                {
                    notes.Add(new Note(beat, beats, ParsePitch(pitch, token, item)));
                }
            }
            beat += beats;
        }
        return new NoteSequence(notes, beat);
    }

    /// <summary>The MIDI number of one pitch name such as "A4" or "F#3".</summary>
    public static int Midi(string pitch)
    {
        ArgumentNullException.ThrowIfNull(pitch);
        return ParsePitch(pitch, pitch, 1);
    }

    private static readonly int[] LetterSemitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G

    private static int ParsePitch(string pitch, string token, int item)
    {
        if (pitch.Length == 0)
        {
            throw Bad(token, item, "a pitch is empty (check the '+' of the chord)");
        }
        char letter = char.ToUpperInvariant(pitch[0]);
        if (letter is < 'A' or > 'G')
        {
            throw Bad(token, item, $"'{pitch[0]}' is not a note: use A to G, or R for a rest");
        }
        int semitone = LetterSemitones[letter - 'A'];
        int at = 1;
        if (at < pitch.Length && pitch[at] is '#' or 'b')
        {
            semitone += pitch[at] == '#' ? 1 : -1;
            at++;
        }
        if (at != pitch.Length - 1 || !char.IsAsciiDigit(pitch[at]))
        {
            throw Bad(token, item, $"'{pitch}' needs one octave digit 0 to 9 after the note, as in {letter}4");
        }
        return 12 * (pitch[at] - '0' + 1) + semitone;
    }

    private static double ParseLength(string length, string token, int item)
    {
        int dots = 0;
        while (length.EndsWith('.'))
        {
            dots++;
            length = length[..^1];
        }
        if (!int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out int division)
            || division is < 1 or > 64)
        {
            throw Bad(token, item, "the length after '/' must be a whole number from 1 to 64 (4 is a quarter note)");
        }
        double beats = 4.0 / division;
        double extra = beats;
        for (int i = 0; i < dots; i++)
        {
            extra /= 2;
            beats += extra;
        }
        return beats;
    }

    private static FormatException Bad(string token, int item, string why) =>
        new($"Cannot read note {item} \"{token}\": {why}.");
}
