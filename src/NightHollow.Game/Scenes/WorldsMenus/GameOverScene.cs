using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>"GameOverScene": the score reached, a new best announced, continue or quit.</summary>
public static class GameOverScene
{
    public static void Build(Runtime rt)
    {
        Jingle.Play(rt, Assets.Audio.SoundNames.GameOver);
        WorldsLook.Backdrop(rt, new Color4(0.38f, 0.16f, 0.3f), spin: 4f);
        WorldsLook.SkyCanvas(rt, "SkyCanvas");

        var canvas = UiKit.MenuCanvas(rt, "GameOverCanvas", 1);
        var menu = canvas.Attach<GameOverMenu>();

        LocalText.Keep(WorldsLook.Heading(canvas, "Heading", "", 92f, WorldsLook.Top, new Vector2(0, -110), WorldsLook.Rose), "gameover.heading");
        EndScreens.ScoreLines(canvas, "gameover.score", new Vector2(0, 120));

        var panel = WorldsLook.AnimatedPanel(canvas, "ChoicePanel", WorldsLook.Center, new Vector2(0, -150), new Vector2(620, 250), out var content);
        var again = LocalText.Keep(WorldsLook.Button(content, "PlayAgainButton", "", new Vector2(-145, 70), menu.playAgain), "gameover.playAgain");
        LocalText.Keep(WorldsLook.Button(content, "WatchButton", "", new Vector2(145, 70), () => Watching.Ask(rt, GameRecords.Worlds)), "replay.watch");
        LocalText.Keep(WorldsLook.Button(content, "ContinueButton", "", new Vector2(-145, -10), menu.advance), "common.continue");
        var quit = LocalText.Keep(WorldsLook.Button(content, "QuitButton", "", new Vector2(145, -10), menu.quit), "common.mainMenu");
        LocalText.Keep(UiKit.Text(content, "ContinueHint", "", 20f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -86), new Vector2(580, 28), WorldsLook.Dim), "gameover.continueHint");
        WorldsLook.Finish(panel, content, again, openNow: true);

        LocalText.Keep(WorldsLook.Hint(canvas, ""), t => t.WithKeys("menus.hint"));
        WorldsLook.EscapePresses(canvas, quit);
    }
}

/// <summary>What the two end screens share: the score reached and the new-best announcement.</summary>
internal static class EndScreens
{
    /// <summary>The score reached under the table text of <paramref name="labelKey"/>, and the new-best line.</summary>
    public static void ScoreLines(SceneObject canvas, string labelKey, Vector2 position)
    {
        ulong score = SharedState.Of(canvas.Runtime).gameManager?.muncherData.score ?? 0;
        LocalText.Keep(UiKit.Text(canvas, "ScoreLabel", "", 24f, WorldsLook.Center, WorldsLook.Center, position + new Vector2(0, 52), new Vector2(400, 32), WorldsLook.Dim), labelKey);
        UiKit.Text(canvas, "FinalScore", score.ToString(CultureInfo.InvariantCulture), 60f, WorldsLook.Center, WorldsLook.Center, position, new Vector2(600, 70), UiKit.TextLight);
        // Shown only when this game beat the best worlds score kept on the device.
        var best = UiKit.Text(canvas, "NewBest", "", 30f, WorldsLook.Center, WorldsLook.Center, position + new Vector2(0, -82), new Vector2(600, 84), UiKit.Accent);
        // One best, the player's own: the line under it says so.
        var note = LocalText.Keep(UiKit.Text(canvas, "NewBestNote", "", 18f, WorldsLook.Center, WorldsLook.Center, position + new Vector2(0, -140), new Vector2(600, 24), WorldsLook.Dim), "gameover.newBestNote");
        best.SceneObject.Attach<HiScoresAdv>().note = note;
    }
}
