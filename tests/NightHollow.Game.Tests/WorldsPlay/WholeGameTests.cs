using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Input;
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.WorldsPlay;

/// <summary>A worlds game through the real scenes, the first level played by the autopilot.</summary>
public sealed class WholeGameTests
{
    private const int Fade = 150;

    private static void Until(HeadlessHost host, Func<bool> done, int max)
    {
        host.Run(max, done);
        Assert.True(done(), $"still in '{host.Runtime.Scenes.ActiveName}' after {max} frames");
    }

    [Fact]
    public void NewGame_LevelOne_GameOver_Continue_Completion_NameEntry_TheNewEntryOnTheWorldsMenu()
    {
        using var rt = GameTestRuntime.Create(o => o.Seed = 7);
        Autoplay.Enabled = true;
        // The screens between games are this test's to play.
        SharedState.Of(rt).autoplayScreens = false;
        // A table whose third entry any score beats.
        rt.Preferences.WriteText(Tags.HiScoreName3, "ccc");
        rt.Preferences.WriteText(Tags.HiScoreValue3, "0");
        Assert.True(rt.Boot(Tags.menu));
        var host = new HeadlessHost(rt);
        host.Run(2);
        var gm = GameManager.Instance;
        gm.doStartGame();
        Until(host, () => rt.Scenes.ActiveName == Tags.Scene01, Fade);
        Until(host, () => rt.Scenes.ActiveName == Tags.Scene02, 20000);
        Assert.Equal(2, NewSettings.control!.Level);
        ulong afterOne = gm.muncherData.score;
        Assert.True(afterOne >= 2330ul);

        // Caught three times in the second level.
        host.Run(300);
        for (int life = 0; life < 3; life++)
        {
            gm.killMuncher();
            host.Run(Fade);
        }
        // A game over with a score for the table asks for the name first, then shows the game-over screen.
        Until(host, () => rt.Scenes.ActiveName == Tags.HiScoreScene, Fade);
        host.Run(5);
        rt.Input.Feed.Type("Bo");
        host.Step();
        rt.Input.Feed.Tap(Key.Enter);
        // The table with the new row, then on.
        host.Run(30);
        Assert.Equal(Tags.HiScoreScene, rt.Scenes.ActiveName);
        rt.Input.Feed.Tap(Key.Enter);
        Until(host, () => rt.Scenes.ActiveName == Tags.GameOverScene, Fade);
        Assert.True(gm.gameOver);
        Assert.Equal(Tags.Scene02, gm.lastPlayedLevel);
        // Where it ranks depends on the points the autopilot's bombs won.
        Assert.Contains("bo", new[] { Tags.HiScoreName1, Tags.HiScoreName2, Tags.HiScoreName3 }.Select(k => rt.Preferences.ReadText(k)));
        // The interstitial of the game-over screen is closed as a player would; nothing under it can be pressed meanwhile.
        host.Run(30);
        rt.Input.Feed.Tap(Key.Escape);
        host.Run(2);
        Assert.Null(rt.Ui.TopModal);
        // Any score beats the third entry again, for the completed game below.
        HiScoreManager.Instance.hiScores[^1] = ("ccc", 0ul);

        // Continue: the same level with a fresh record.
        rt.FindComponent<GameOverMenu>()!.advance();
        Until(host, () => rt.Scenes.ActiveName == Tags.Scene02, Fade);
        Assert.Equal((3, false), (gm.muncherData.lives, gm.gameOver));
        Assert.True(gm.muncherData.score < afterOne);
        host.Run(900);
        gm.doGameComplete();
        Until(host, () => rt.Scenes.ActiveName == Tags.GameCompleteScene, Fade);
        // Read once play is over: a pellet the hero was entering as play stopped still counts.
        ulong final = gm.muncherData.score;
        Assert.True(final > 0ul);
        rt.FindComponent<GameCompleteMenu>()!.advance();
        Until(host, () => rt.Scenes.ActiveName == Tags.HiScoreScene, Fade);
        // The field takes the keyboard once the screen is up.
        host.Run(5);
        rt.Input.Feed.Type("Ada");
        host.Step();
        Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), rt.FindComponent<HiScoreMenu>()!.playerScoreText!.Text);
        rt.Input.Feed.Tap(Key.Enter);
        host.Run(30);
        rt.Input.Feed.Tap(Key.Enter);
        Until(host, () => rt.Scenes.ActiveName == Tags.MenuScene, Fade);
        host.Run(2);
        string[] names = [Text(rt, "HiScoreName1Text"), Text(rt, "HiScoreName2Text"), Text(rt, "HiScoreName3Text")];
        int rank = Array.IndexOf(names, "ada") + 1;
        Assert.True(rank > 0, $"ada not in the table ({string.Join(", ", names)})");
        Assert.Contains("bo", names);
        Assert.Equal(final.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(rt, $"HiScoreValue{rank}Text"));
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    private static string Text(Runtime rt, string field)
    {
        var menu = rt.FindComponent<MenuManager>()!;
        var text = (NightHollow.Engine.Ui.UiText?)typeof(MenuManager).GetField(field[..1].ToLowerInvariant() + field[1..])!.GetValue(menu);
        return text!.Text;
    }
}
