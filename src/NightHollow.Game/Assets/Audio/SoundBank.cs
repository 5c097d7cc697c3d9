using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;

namespace NightHollow.Game.Assets.Audio;

/// <summary>
/// Puts every sound of the game into an asset library under its <see cref="SoundNames"/> name.
/// Nothing is rendered until a clip is first asked for.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, Func<short[]>> Makers = new()
    {
        [SoundNames.MenuMusic] = MenuMusic.Render,
        [SoundNames.Chomp] = WorldsSounds.Chomp,
        [SoundNames.Steps] = WorldsSounds.Steps,
        [SoundNames.PowerPellet] = WorldsSounds.PowerPellet,
        [SoundNames.FrightLoop] = WorldsSounds.FrightLoop,
        [SoundNames.GhostEaten] = WorldsSounds.GhostEaten,
        [SoundNames.MuncherDeath] = WorldsSounds.MuncherDeath,
        [SoundNames.LevelDone] = WorldsSounds.LevelDone,
        [SoundNames.Jump] = WorldsSounds.Jump,
        [SoundNames.Land] = WorldsSounds.Land,
        [SoundNames.BombPickup] = WorldsSounds.BombPickup,
        [SoundNames.BombPlant] = WorldsSounds.BombPlant,
        [SoundNames.BombFuse] = WorldsSounds.BombFuse,
        [SoundNames.BombBlast] = WorldsSounds.BombBlast,
        [SoundNames.FireLoop] = WorldsSounds.FireLoop,
        [SoundNames.GameOver] = WorldsSounds.GameOver,
        [SoundNames.GameComplete] = WorldsSounds.GameComplete,
        [SoundNames.MenuClick] = WorldsSounds.MenuClick,
        [SoundNames.MenuFocus] = WorldsSounds.MenuFocus,
        [SoundNames.ClassicIntro] = ClassicSounds.Intro,
        [SoundNames.ClassicDot] = ClassicSounds.Dot,
        [SoundNames.ClassicFruit] = ClassicSounds.Fruit,
        [SoundNames.ClassicSiren] = ClassicSounds.Siren,
        [SoundNames.ClassicFright] = ClassicSounds.Fright,
        [SoundNames.ClassicGhostEaten] = ClassicSounds.GhostEaten,
        [SoundNames.ClassicDeath] = ClassicSounds.Death,
        [SoundNames.ClassicExtraLife] = ClassicSounds.ExtraLife,
    };

    // Rendered once per process: every runtime (the player's, each attract demo, each replay) plays
    // the same samples, and nothing writes to them, so a demo costs no new sound memory.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<short[]>> Rendered = new(StringComparer.Ordinal);

    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        foreach (var (name, make) in Makers)
        {
            assets.Register(name, () => SoundLevels.Clip(name, Samples(name, make)));
        }
    }

    private static short[] Samples(string name, Func<short[]> make) => Rendered.GetOrAdd(name, _ => new Lazy<short[]>(make)).Value;

    /// <summary>Renders one clip directly, outside any library (tools and measurements).</summary>
    public static AudioClip Make(string name) =>
        Makers.TryGetValue(name, out var make)
            ? SoundLevels.Clip(name, make())
            : throw new ArgumentException($"There is no sound named \"{name}\".", nameof(name));
}
