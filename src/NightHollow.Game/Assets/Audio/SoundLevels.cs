using NightHollow.Engine.Audio;

namespace NightHollow.Game.Assets.Audio;

/// <summary>What a sound is to the mix, and so how loud it is set.</summary>
public enum SoundKind
{
    /// <summary>A short effect: a bite, a pick-up, a blast.</summary>
    OneShot,

    /// <summary>A loop that runs under play for a while (fright, fuse, fire).</summary>
    Loop,

    /// <summary>A loop that sits far back: footsteps, the maze's siren.</summary>
    Ambient,

    /// <summary>A short tune over play: level done, game over, a life won. The music ducks under it.</summary>
    Jingle,

    /// <summary>The background music.</summary>
    Music,

    /// <summary>Menu focus and clicks.</summary>
    Interface,
}

/// <summary>
/// Each clip's loudness is set on its measured loudness, not its peak: a kind has a target in
/// LUFS (integrated loudness, K-weighted and gated; a clip shorter than 0.4 s counted as one
/// 0.4 s block, a loop over six seconds of it looping), and each clip's trim brings it there
/// from what its synthesis measures. The tests measure every clip again and hold it within
/// 3 LU of its target, so a sound whose synthesis changes says which figure to update here.
/// </summary>
public static class SoundLevels
{
    /// <summary>
    /// Target loudness of a kind, in LUFS, with the sliders full. The music's slider starts at 80
    /// (-3.2 dB), which puts the music 6 LU under the effects and jingles in play.
    /// </summary>
    public static double Target(SoundKind kind) => kind switch
    {
        SoundKind.OneShot => -23,
        SoundKind.Jingle => -23,
        SoundKind.Loop => -28,
        SoundKind.Ambient => -34,
        SoundKind.Music => -26,
        SoundKind.Interface => -30,
        _ => -23,
    };

    /// <summary>Kind of each clip, and its loudness as the synthesis makes it (LUFS, measured).</summary>
    public static readonly IReadOnlyDictionary<string, (SoundKind Kind, double Measured)> Clips =
        new Dictionary<string, (SoundKind, double)>
        {
            [SoundNames.MenuMusic] = (SoundKind.Music, -18.2),
            [SoundNames.Chomp] = (SoundKind.OneShot, -16.3),
            [SoundNames.Steps] = (SoundKind.Ambient, -28.1),
            [SoundNames.PowerPellet] = (SoundKind.OneShot, -12.3),
            [SoundNames.FrightLoop] = (SoundKind.Loop, -11.4),
            [SoundNames.GhostEaten] = (SoundKind.OneShot, -11.1),
            [SoundNames.MuncherDeath] = (SoundKind.OneShot, -7.3),
            [SoundNames.LevelDone] = (SoundKind.Jingle, -14.6),
            [SoundNames.Jump] = (SoundKind.OneShot, -20.6),
            [SoundNames.Land] = (SoundKind.OneShot, -25.0),
            [SoundNames.BombPickup] = (SoundKind.OneShot, -14.5),
            [SoundNames.BombPlant] = (SoundKind.OneShot, -23.1),
            [SoundNames.BombFuse] = (SoundKind.Loop, -14.8),
            [SoundNames.BombBlast] = (SoundKind.OneShot, -18.7),
            [SoundNames.FireLoop] = (SoundKind.Loop, -16.6),
            [SoundNames.GameOver] = (SoundKind.Jingle, -12.8),
            [SoundNames.GameComplete] = (SoundKind.Jingle, -13.7),
            [SoundNames.MenuClick] = (SoundKind.Interface, -34.3),
            [SoundNames.MenuFocus] = (SoundKind.Interface, -33.5),
            [SoundNames.ClassicIntro] = (SoundKind.Jingle, -14.1),
            [SoundNames.ClassicDot] = (SoundKind.OneShot, -22.3),
            [SoundNames.ClassicFruit] = (SoundKind.OneShot, -11.6),
            [SoundNames.ClassicSiren] = (SoundKind.Ambient, -10.6),
            [SoundNames.ClassicFright] = (SoundKind.Loop, -5.1),
            [SoundNames.ClassicGhostEaten] = (SoundKind.OneShot, -10.5),
            [SoundNames.ClassicDeath] = (SoundKind.OneShot, -6.4),
            [SoundNames.ClassicExtraLife] = (SoundKind.Jingle, -12.2),
        };

    /// <summary>The clip as the mixer should play it: its bus, its trim to its kind's target, whether it ducks the music.</summary>
    public static AudioClip Clip(string name, short[] samples)
    {
        var (kind, measured) = Clips[name];
        return new AudioClip(name, samples, Synth.SampleRate)
        {
            Bus = kind switch
            {
                SoundKind.Music => AudioBus.Music,
                SoundKind.Interface => AudioBus.Interface,
                _ => AudioBus.Effects,
            },
            GainDb = (float)(Target(kind) - measured),
            DucksMusic = kind == SoundKind.Jingle,
        };
    }
}
