using NightHollow.Engine.Ads;
using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Ads;

/// <summary>The house advertisements: the game speaking about itself, served in turn.</summary>
public static class HouseAdLines
{
    /// <summary>The night palette of the menus, and the words the texts tables translate.</summary>
    public static HouseAdLook Look { get; } = new()
    {
        Background = Color4.FromHex("#141A33"),
        Panel = Color4.FromHex("#1E2750"),
        Accent = Color4.FromHex("#F2D16B"),
        Text = Color4.FromHex("#D8DCF0"),
        Quiet = Color4.FromHex("#8C93B8"),
        Badge = "HOUSE AD",
        Close = "Close",
        CloseToCollect = "Close to collect",
        RewardNote = "Reward: {amount} {type}",
    };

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
