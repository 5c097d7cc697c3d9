namespace NightHollow.Game.Assets.Audio;

/// <summary>How a tone's pitch travels from its start frequency to its end frequency.</summary>
public enum SweepKind
{
    None,

    /// <summary>Equal hertz per second.</summary>
    Linear,

    /// <summary>Equal musical steps per second (what the ear hears as a steady slide).</summary>
    Exponential,
}
