using NightHollow.Engine.Rendering;

namespace NightHollow.Game.Assets;

/// <summary>
/// The game's night look. The four ghost colours come from a palette chosen to stay apart for
/// the common kinds of colour blindness (they differ in lightness as well as hue), and the
/// frightened look is a deep blue none of them is near.
/// </summary>
public static class Palette
{
    /// <summary>The night behind everything: a deep blue-violet.</summary>
    public static readonly Color4 Background = Color4.FromHex("#0B0D1F");

    /// <summary>Menu and HUD panels, a little lighter than the night, slightly see-through.</summary>
    public static readonly Color4 Panel = Color4.FromHex("#1B1F3ADD");

    /// <summary>The edge of a panel, or a button under the pointer.</summary>
    public static readonly Color4 PanelHighlight = Color4.FromHex("#2E3566");

    /// <summary>Buttons, focus and highlights: moonlit teal.</summary>
    public static readonly Color4 Accent = Color4.FromHex("#4FD1C5");

    public static readonly Color4 Text = Color4.FromHex("#F2F0E6");

    public static readonly Color4 TextMuted = Color4.FromHex("#A7A9C4");

    /// <summary>The warm light of the moon: the title and the best scores.</summary>
    public static readonly Color4 Moonlight = Color4.FromHex("#FFE6A8");

    /// <summary>Behind text on the night sky.</summary>
    public static readonly Color4 Shadow = Color4.FromHex("#05040FCC");

    /// <summary>Pellets and dots.</summary>
    public static readonly Color4 Pellet = Color4.FromHex("#FFD9A0");

    /// <summary>The ghost that chases straight at the hero: vermilion.</summary>
    public static readonly Color4 GhostHunter = Color4.FromHex("#D55E00");

    /// <summary>The ghost that aims ahead of the hero: reddish purple.</summary>
    public static readonly Color4 GhostAmbusher = Color4.FromHex("#CC79A7");

    /// <summary>The ghost that cuts the hero off from the side: sky blue.</summary>
    public static readonly Color4 GhostFlanker = Color4.FromHex("#56B4E9");

    /// <summary>The ghost that wanders when near: moon silver, so it never reads as the golden hero.</summary>
    public static readonly Color4 GhostDrifter = Color4.FromHex("#BBBBBB");

    /// <summary>Every ghost while frightened: a light violet blue, bright against the darkest floor and apart from the sky-blue ghost.</summary>
    public static readonly Color4 GhostFrightened = Color4.FromHex("#7C88FF");

    /// <summary>The frightened ghost's blink as its fright runs out.</summary>
    public static readonly Color4 GhostFrightenedBlink = Color4.FromHex("#E8ECFF");

    /// <summary>The four ghosts in their usual order: hunter, ambusher, flanker, drifter.</summary>
    public static readonly IReadOnlyList<Color4> Ghosts = [GhostHunter, GhostAmbusher, GhostFlanker, GhostDrifter];
}
