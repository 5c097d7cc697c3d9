/*
 * Runs real scenes and records the names of the clips the audio system starts, to check that game
 * and menu events are heard, that jingles lower the music, and that music and siren behave across
 * scenes and ghost states. A test attaches its listener before booting, lets a few frames pass,
 * clears what start-up played if that could confuse the result, triggers the event and looks for
 * the clip name. The siren test instead reads the audio sources directly.
 */
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game.Assets.Audio;
using NightHollow.Game.Classic;
using NightHollow.Game.Tests.ClassicStyle;

namespace NightHollow.Game.Tests.Audio;

/// <summary>Every event a player expects to hear has its sound.</summary>
public sealed class EventSoundTests
{
    /// <summary>
    /// The list fills while the runtime runs and holds one entry per start, so repeats can be
    /// counted. It must be attached before the boot, or sounds started by the first scene are
    /// missed.
    /// </summary>
    private static List<string> Listen(Runtime rt)
    {
        var heard = new List<string>();
        rt.Audio.Started += c => heard.Add(c.Name);
        return heard;
    }

    /// <summary>
    /// The first value selects a case in the switch below, so a new row needs a case with the same
    /// text.
    /// </summary>
    public static TheoryData<string, string> WorldsEvents => new()
    {
        { "power pellet", SoundNames.PowerPellet },
        { "game over", SoundNames.GameOver },
        { "game complete", SoundNames.GameComplete },
        { "menu focus", SoundNames.MenuFocus },
        { "menu click", SoundNames.MenuClick },
    };

    [Theory]
    [MemberData(nameof(WorldsEvents))]
    public void Event_PlaysItsSound(string what, string clip)
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 3);
        var heard = Listen(rt);
        switch (what)
        {
            case "power pellet":
                rt.Boot(Tags.Scene01);
                rt.Step(3);
                // Drops the sounds of the scene's start, so that only the pellet can account for
                // what is found afterwards.
                heard.Clear();
                GameManager.Instance.powerPelletEaten();
                // Eating a pellet starts two sounds: this loop and the one-shot checked after the
                // switch.
                Assert.Contains(SoundNames.FrightLoop, heard);
                break;
            case "game over":
                rt.Boot(Tags.GameOverScene);
                break;
            case "game complete":
                rt.Boot(Tags.GameCompleteScene);
                break;
            case "menu focus":
                rt.Boot(Tags.menu);
                rt.Step(3);
                heard.Clear();
                rt.Input.Feed.Tap(Key.Tab);
                rt.Step(2);
                // Confirms that Tab really moved the focus; otherwise a missing sound could mean
                // only that nothing was focused.
                Assert.NotNull(rt.Ui.FocusedButton);
                break;
            case "menu click":
                rt.Boot(Tags.menu);
                rt.Step(3);
                heard.Clear();
                // Takes the first button that a player could actually press; clicking a disabled
                // one would not test the sound.
                rt.FindComponents<UiButton>().First(b => b.IsEnabledInScene && b.IsClickable).Click();
                break;
        }
        rt.Step();

        Assert.Contains(clip, heard);
        var played = SoundBank.Make(clip);
        // Interface sounds and game effects go to different buses, and the bus is read from a
        // freshly made clip, not from the source that played it.
        Assert.Equal(clip is SoundNames.MenuFocus or SoundNames.MenuClick ? AudioBus.Interface : AudioBus.Effects, played.Bus);
    }

    [Theory]
    [InlineData(SoundNames.GameOver, true)]
    [InlineData(SoundNames.GameComplete, true)]
    [InlineData(SoundNames.LevelDone, true)]
    [InlineData(SoundNames.ClassicIntro, true)]
    [InlineData(SoundNames.ClassicExtraLife, true)]
    [InlineData(SoundNames.PowerPellet, false)]
    [InlineData(SoundNames.ClassicDot, false)]
    public void Jingles_DuckTheMusic_EffectsDoNot(string clip, bool ducks) =>
        Assert.Equal(ducks, SoundBank.Make(clip).DucksMusic);

    [Fact]
    public void Music_PlaysOnThroughEverySceneChange_OneCopy()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 3);
        var heard = Listen(rt);
        rt.Boot(Tags.menu);
        foreach (var scene in new[] { "game", Tags.menu, Tags.Scene01, Tags.menu })
        {
            rt.Step(30);
            rt.Scenes.Load(scene);
        }
        rt.Step(30);

        // The menu music may start only once over the boot and the four scene loads. A restart on
        // any change would add a second entry here, even if just one source were left playing.
        Assert.Single(heard, SoundNames.MenuMusic);
        Assert.Single(rt.FindComponents<AudioSource>(), s => s.Clip?.Name == SoundNames.MenuMusic && s.IsPlaying);
    }

    [Fact]
    public void ClassicSiren_WailsWhileGhostsRoam_GivesWayToTheFright_AndRisesAsTheDotsGo()
    {
        using var rt = ClassicFixture.BootGame();
        var siren = rt.Get<AudioSource>(ClassicGameManager.ObjectName);
        var fright = rt.Get<AudioSource>("BlueGhostAudio");
        rt.Steps(5);
        Assert.False(siren.IsPlaying, "silent on the ready screen");

        rt.SkipReady();
        rt.Steps(2);
        Assert.True(siren.IsPlaying);
        // Pitch with nearly all the dots still there, kept as the base for the comparison at the
        // end.
        float start = siren.Pitch;

        rt.Get<ClassicGameManager>(ClassicGameManager.ObjectName).ScareGhosts();
        rt.Steps(2);
        Assert.False(siren.IsPlaying);
        Assert.True(fright.IsPlaying);

        rt.Get<ClassicGameManager>(ClassicGameManager.ObjectName).CalmGhosts();
        var dots = rt.FindAllTagged(Smalldot.DotTag);
        // Removes half the dots directly, without eating them, so that only the number left can
        // raise the pitch.
        foreach (var d in dots.Take(dots.Count / 2))
        {
            d.Destroy();
        }
        rt.Steps(20);
        Assert.True(siren.IsPlaying);
        // The rise must be at least 0.1 above the starting pitch and must not pass the siren's top
        // pitch.
        Assert.InRange(siren.Pitch, start + 0.1f, SirenControl.TopPitch);
    }
}
