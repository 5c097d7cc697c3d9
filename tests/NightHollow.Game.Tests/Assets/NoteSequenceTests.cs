/*
 * Checks how NoteSequence.Parse turns a line of text into timed notes, and how Note turns a pitch
 * number into hertz. Times are in beats, with a quarter note as one beat, so the results hold at
 * any tempo. Text that cannot be read must give a FormatException that names the item and the
 * reason.
 */
using NightHollow.Game.Assets.Audio;

namespace NightHollow.Game.Tests.Assets;

public class NoteSequenceTests
{
    [Fact]
    public void Parse_NotesRestsChordsAndDots_PlacesEachNoteOnItsBeat()
    {
        // Length is 4 divided by the number, and a dot makes it half as long again. C4 fills beat
        // 0 to 1, E4 runs to 1.5 and the rest moves on to 2 without leaving a note. The chord's
        // three notes share beat 2, Bb4 lasts 1.5 from beat 4, and G5 ends at 5.75.
        var tune = NoteSequence.Parse("C4/4 E4/8 R/8 | A3+C#4+E4/2 Bb4/4. G5/16");

        Assert.Equal(
            new[]
            {
                new Note(0, 1, 60), new Note(1, 0.5, 64),
                new Note(2, 2, 57), new Note(2, 2, 61), new Note(2, 2, 64),
                new Note(4, 1.5, 70), new Note(5.5, 0.25, 79),
            },
            tune.Notes);
        Assert.Equal(5.75, tune.Beats);
    }

    /// <summary>
    /// Two dots add a half and a quarter: 0.5 + 0.25 + 0.125 = 0.875. Cb5 is a semitone below C5,
    /// 72 - 1 = 71, although it is written in octave 5.
    /// </summary>
    [Theory]
    [InlineData("A4/1", 69, 4.0)]
    [InlineData("c4/4", 60, 1.0)]
    [InlineData("B3/8..", 59, 0.875)]
    [InlineData("Cb5/12", 71, 1.0 / 3)]
    [InlineData("G#0/64", 20, 0.0625)]
    public void Parse_OneNote_GivesItsPitchAndLength(string text, int midi, double beats)
    {
        var note = Assert.Single(NoteSequence.Parse(text).Notes);

        Assert.Equal(midi, note.Midi);
        Assert.Equal(beats, note.Beats, 9);
    }

    [Fact]
    public void Parse_EmptyText_IsASilentTuneOfNoLength()
    {
        var tune = NoteSequence.Parse("  | ");

        Assert.Empty(tune.Notes);
        Assert.Equal(0, tune.Beats);
    }

    [Theory]
    [InlineData("C4/4 E4", "note 2 \"E4\"", "length is missing")]
    [InlineData("C4/4 H4/4", "note 2 \"H4/4\"", "'H' is not a note")]
    [InlineData("C/4", "note 1 \"C/4\"", "octave digit")]
    [InlineData("C45/4", "note 1", "octave digit")]
    [InlineData("C4/0", "note 1", "whole number from 1 to 64")]
    [InlineData("C4/x", "note 1", "whole number from 1 to 64")]
    [InlineData("C4/", "note 1", "whole number from 1 to 64")]
    [InlineData("C4+/4", "note 1", "pitch is empty")]
    public void Parse_BadItem_SaysWhichItemAndWhy(string text, string where, string why)
    {
        var e = Assert.Throws<FormatException>(() => NoteSequence.Parse(text));

        Assert.Contains(where, e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Twelve semitones double the frequency, so 60 gives 440 * 2^(-9/12), about 261.6256.
    /// </summary>
    [Theory]
    [InlineData(69, 440.0)]
    [InlineData(81, 880.0)]
    [InlineData(60, 261.6256)]
    public void Frequency_EqualTemperament_A4Is440(int midi, double hertz) =>
        Assert.Equal(hertz, Note.Frequency(midi), 3);
}
