/*
 * Drives two level endings frame by frame and checks what would be on screen after each one. The
 * worlds test boots through the menu into Scene01, fakes the last pellet by writing the counters,
 * then samples the maze flash while the fade runs. The classic test loads the next level and
 * inspects the draw list itself, so a label that is wrong for a single frame fails it.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Tests.ClassicStyle;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>How a level ends on screen: the last pellet counted, the cleared maze's flash, and nothing half-built between classic levels.</summary>
public sealed class LevelEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldsClear_CountsTheLastPelletOnTheHud_AndLightsTheMazeWithinTheFade(bool reduced)
    {
        // The fixed seed and the reduced-flashing choice are both set before the boot, so the
        // scenes are built with them in place.
        using var rt = GameTestRuntime.Create(o => o.Seed = 3);
        Game.Settings.PlayerSettings.Of(rt).SetReducedFlashing(reduced);
        Assert.True(rt.Boot(Tags.menu));
        rt.Step(2);
        GameManager.Instance.doStartGame();
        rt.Step(150);
        Assert.Equal(Tags.Scene01, rt.Scenes.ActiveName);
        var gm = GameManager.Instance;
        gm.inGame = true;
        rt.Step(2);
        var pellets = rt.FindTagged(Tags.PelletsText)!.Find<UiText>()!;
        var score = rt.FindTagged(Tags.ScoreText)!.Find<UiText>()!;
        int total = gm.levelData.pelletsTotal;
        Assert.True(total > 100);

        // The last pellet: its count and its points show while the level fades.
        gm.levelData.pelletsEaten = total;
        gm.muncherData.score += 10;
        rt.Step();
        Assert.Equal($"{total}/{total}", pellets.Text);
        Assert.Equal(gm.muncherData.score.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Text);

        var flash = rt.FindComponent<ClearFlash>()!;
        var looks = new List<bool>();
        // The loop would stop early if the scene changed; the check after it proves that the
        // samples all came from the fading level.
        for (int i = 0; i < 60 && rt.Scenes.ActiveName == Tags.Scene01; i++)
        {
            rt.Step();
            looks.Add(flash.lit);
        }
        Assert.Equal(Tags.Scene01, rt.Scenes.ActiveName);
        // Needed beside the count below, since a maze that never lit would also give zero changes.
        Assert.Contains(true, looks);
        // Flashing lights and dims in turn, no faster than the flash limit; reduced flashing stays lit.
        int changes = looks.Zip(looks.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(reduced ? 0 : 3, changes);
    }

    [Fact]
    public void ClassicNextLevel_NoDrawnFrameShowsAScoreOrLevelOtherThanTheGames()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        // Four digits on purpose: the labels pad to six, so 4560 must read 004560.
        ClassicGameManager.score = 4560;
        rt.Steps(2);
        var nav = rt.FindComponent<GUINav>()!;
        nav.LoadLevel();
        for (int f = 0; f < 20; f++)
        {
            rt.Steps(1);
            // What the window draws after this frame.
            foreach (var item in rt.Ui.BuildDrawList())
            {
                if (item.Text is not { } text)
                {
                    continue;
                }
                if (text.StartsWith("Score\n", StringComparison.Ordinal))
                {
                    Assert.Equal("Score\n004560", text);
                }
                else if (text.StartsWith("Level\n", StringComparison.Ordinal))
                {
                    Assert.Equal("Level\n2", text);
                }
                else if (text.StartsWith("TOP\n", StringComparison.Ordinal))
                {
                    Assert.Equal("TOP\n004560", text);
                }
            }
        }
        // Level counts from zero and the label adds one, so index 1 is the "Level 2" checked
        // above.
        Assert.Equal(1, ClassicGameManager.Level);
    }
}
