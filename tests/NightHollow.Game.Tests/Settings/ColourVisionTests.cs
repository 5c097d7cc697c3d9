/*
 * Measures how far apart the ghost colours and the frightened colour look under simulated
 * colour-vision deficiencies. One test holds the palette to the minimum difference; the other
 * feeds in known confusion pairs, to show that the simulation can bring a pair below it.
 */
using NightHollow.Engine.Rendering;
using NightHollow.Game.Assets;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Tests.Settings;

/// <summary>The four ghosts and the frightened look stay apart for every common colour-vision deficiency.</summary>
public sealed class ColourVisionTests
{
    private static readonly Color4[] GhostsAndFright = [.. Palette.Ghosts, Palette.GhostFrightened];

    [Theory]
    [InlineData(ColourDeficiency.None)]
    [InlineData(ColourDeficiency.Protanopia)]
    [InlineData(ColourDeficiency.Deuteranopia)]
    [InlineData(ColourDeficiency.Tritanopia)]
    public void Palette_UnderEachDeficiency_EveryPairKeepsTheLeastDifference(ColourDeficiency kind)
    {
        // Checking the closest pair is enough, since no other pair can then be nearer.
        var (a, b, d) = ColourVision.ClosestPair(GhostsAndFright, kind);
        Assert.True(d >= ColourVision.MinimumDifference, $"{kind}: colours {a} and {b} are only {d:F1} apart");
    }

    [Theory]
    [InlineData("#D03030", "#808020", ColourDeficiency.Deuteranopia)]
    [InlineData("#C04080", "#406080", ColourDeficiency.Protanopia)]
    [InlineData("#C04080", "#C06040", ColourDeficiency.Tritanopia)]
    public void Simulation_AConfusionPairOfTheDeficiency_FallsBelowTheLeastDifference(string a, string b, ColourDeficiency kind)
    {
        var ca = Color4.FromHex(a);
        var cb = Color4.FromHex(b);
        // The pair must start more than three minimums apart, so that falling below one minimum
        // comes from the simulated deficiency.
        Assert.True(ColourVision.Difference(ca, cb, ColourDeficiency.None) > 3 * ColourVision.MinimumDifference);
        Assert.True(ColourVision.Difference(ca, cb, kind) < ColourVision.MinimumDifference, $"{a} and {b} stay {ColourVision.Difference(ca, cb, kind):F1} apart under {kind}");
    }
}
