/*
 * Checks how TextLayout.Build splits text into runs and places them, and how NextStop moves a
 * position on to a tab stop. Most tests pass a string through Lay, which adds the fixed size and
 * the made-up measure, then compare the runs and the extent with numbers worked out by hand. The
 * measure is a plain function, so no font or window is needed.
 */
using NightHollow.Engine.Ui;

namespace NightHollow.Desktop.Tests;

/// <summary>Line and tab layout, with a monospaced measure: every character 10 wide, so a tab stop is 40.</summary>
public sealed class TextLayoutTests
{
    private const float Size = 20f;
    private static readonly Func<string, float> Mono = s => s.Length * 10f;

    private static TextLayout Lay(string text, TextPlacement anchor = TextPlacement.TopLeft) => TextLayout.Build(text, Size, anchor, Mono);

    [Theory]
    [InlineData("999999\t\tNAME")]
    [InlineData("99999\t\tNAME")]
    [InlineData("1000\t\tNAME")]
    [InlineData("999\t\t\tNAME")]
    [InlineData("0\t\t\tNAME")]
    public void Tabs_ScoreRowsOfEveryLength_PutTheNameOnTheSameStop(string row)
    {
        // Two tabs after 5 characters go from 50 to 80 to 120, and three tabs after 3 characters
        // go from 30 to 40 to 80 to 120. Four characters end exactly on stop 40, so the first tab
        // must move on to 80.
        var layout = Lay(row);

        Assert.Equal(2, layout.Runs.Count);
        Assert.Equal(0f, layout.Runs[0].X);
        Assert.Equal(new TextLayout.Run("NAME", 120f, 0f), layout.Runs[1]);
    }

    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(39f, 40f)]
    [InlineData(40f, 80f)]
    [InlineData(41f, 80f)]
    public void NextStop_AlwaysMovesOnToTheNextMultiple(float x, float expected) => Assert.Equal(expected, TextLayout.NextStop(x, 40f));

    [Theory]
    [InlineData(TextPlacement.TopLeft, 0f)]
    [InlineData(TextPlacement.Centre, 55f)]
    [InlineData(TextPlacement.BottomCentre, 55f)]
    [InlineData(TextPlacement.TopRight, 110f)]
    [InlineData(TextPlacement.CentreRight, 110f)]
    public void Lines_AreEachAlignedByTheAnchorsColumn(TextPlacement anchor, float secondLineX)
    {
        // The lines are 130 and 20 wide, which leaves the second 110 to spare: none, half or all
        // of it goes on its left.
        var layout = Lay("New Hi-Scores\n10", anchor);

        Assert.Equal(2, layout.Runs.Count);
        Assert.Equal(0f, layout.Runs[0].X);
        Assert.Equal(secondLineX, layout.Runs[1].X);
        Assert.Equal(Size * TextLayout.LineAdvance, layout.Runs[1].Y);
        // The block: as wide as the widest line, from the first line's top to the last one's bottom.
        Assert.Equal(new System.Numerics.Vector2(130f, Size + Size * TextLayout.LineAdvance), layout.Extent);
    }

    [Fact]
    public void Lines_ATableKeepsItsLeftEdge_SoColumnsLineUpWhateverTheAlignment()
    {
        var layout = Lay("999999\t\tA LONG NAME\n5\t\t\tB\n", TextPlacement.Centre);

        // Centred by its own width of 130 in a block of 230, the second row would start at 50 and
        // its B would miss the column at 120.
        Assert.Equal([0f, 120f, 0f, 120f], layout.Runs.Select(r => r.X));
        // The row break after the last row starts no empty line.
        Assert.Equal(Size + Size * TextLayout.LineAdvance, layout.Extent.Y);
        Assert.Equal(230f, layout.Extent.X);
    }

    [Theory]
    [InlineData("A\r\nBC", new[] { "A", "BC" })]
    [InlineData("A\n\nB", new[] { "A", "B" })]
    [InlineData("\tA", new[] { "A" })]
    [InlineData("\n", new string[0])]
    public void Lines_BreaksAndBlanks_LeaveNoStrayPieces(string text, string[] pieces)
    {
        var layout = Lay(text);

        Assert.Equal(pieces, layout.Runs.Select(r => r.Text));
        Assert.All(layout.Runs, r => Assert.DoesNotContain('\r', r.Text));
    }

    [Fact]
    public void Lines_AnEmptyLineInTheMiddle_StillTakesItsHeight()
    {
        var layout = Lay("A\n\nB");

        // The empty line yields no run, so B is run 1 although it stands on the third line.
        Assert.Equal(2 * Size * TextLayout.LineAdvance, layout.Runs[1].Y, 3);
    }
}
