/*
 * Holds the house advertisements as fixed pairs of a short heading and a sentence, built once when
 * the class is first used and shared by its readers.
 */
using NightHollow.Engine.Ads;

namespace NightHollow.Game.Ads;

/// <summary>The house advertisements: the game speaking about itself, served in turn.</summary>
public static class HouseAdLines
{
    /// <summary>
    /// Entries keep the order written here.
    /// </summary>
    public static IReadOnlyList<HouseAdCreative> All { get; } =
    [
        new("Night Hollow", "New worlds every night: a plane, a sphere, a pill."),
        new("Ghosts on a sphere", "Chase them all the way around a world."),
        new("The classic maze", "Twenty-eight by thirty-one tiles, and four ghosts that remember."),
        new("Beat your best", "Your top score is waiting to fall. One more run tonight?"),
        new("Bombs and fire", "Blast a way through the later worlds, and mind the flames."),
    ];
}
