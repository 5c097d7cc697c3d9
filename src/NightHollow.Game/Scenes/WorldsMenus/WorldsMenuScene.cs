using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>The worlds menu "MenuScene": the table of the three best players, a new game, and the way back to the main menu.</summary>
public static class WorldsMenuScene
{
    public static void Build(Runtime rt)
    {
        WorldsLook.Backdrop(rt, new Color4(0.2f, 0.26f, 0.52f));
        WorldsLook.SkyCanvas(rt, "SkyCanvas");

        var canvas = UiKit.MenuCanvas(rt, "WorldsMenuCanvas", 1);
        var manager = canvas.Attach<MenuManager>();
        // The main menu's own action serves the way back, as on every menu screen.
        var mainMenu = canvas.Attach<NewMenu>();

        LocalText.Keep(WorldsLook.Heading(canvas, "Heading", "", 76f, WorldsLook.Top, new Vector2(0, -78), UiKit.Accent), "worlds.heading");
        LocalText.Keep(WorldsLook.Heading(canvas, "Subheading", "", 24f, WorldsLook.Top, new Vector2(0, -150), WorldsLook.Dim), "worlds.subheading");

        var panel = WorldsLook.AnimatedPanel(canvas, "HiScorePanel", WorldsLook.Center, new Vector2(0, -22), new Vector2(680, 356), out var content);
        LocalText.Keep(WorldsLook.Heading(content, "TableHeading", "", 28f, WorldsLook.Center, new Vector2(0, 142), UiKit.Accent, 600f), "worlds.table");

        var rows = TableRows.Build(content, 84);
        var (rankTexts, names, values) = (rows.ranks, rows.names, rows.values);
        manager.hiScoreName1Text = names[0];
        manager.hiScoreName2Text = names[1];
        manager.hiScoreName3Text = names[2];
        manager.hiScoreValue1Text = values[0];
        manager.hiScoreValue2Text = values[1];
        manager.hiScoreValue3Text = values[2];
        // What it takes to be the first: more than the third entry the table starts from.
        var none = LocalText.Keep(UiKit.Text(content, "EmptyTable", "", 26f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 22), new Vector2(620, 80), WorldsLook.Dim),
            t => t.Format("worlds.empty", ("score", HiScoreManager.Instance.hiScores[^1].score)));
        var note = none.SceneObject.Attach<ShowWhenEmpty>();
        note.watched.AddRange([.. names, .. values]);
        note.hiddenMeanwhile.AddRange(rankTexts);

        var play = LocalText.Keep(WorldsLook.Button(content, "PlayButton", "", new Vector2(-150, -130), manager.play), "worlds.play");
        var back = LocalText.Keep(WorldsLook.Button(content, "MainMenuButton", "", new Vector2(150, -130), mainMenu.MainMenu), "common.mainMenu");
        WorldsLook.Finish(panel, content, play);
        manager.currentMenu = panel;
        MadeWorldsMenus.AddEntries(canvas);

        // The score list: this scene's place in the build order is the one that fills it.
        var scores = UiKit.Text(canvas, ScoreManager.ScoresTextTag, "", 18f, WorldsLook.Bottom, WorldsLook.Bottom, new Vector2(0, 66), new Vector2(900, 44), WorldsLook.Dim.WithAlpha(0.8f));
        scores.SceneObject.Tag = ScoreManager.ScoresTextTag;
        var list = scores.SceneObject.Attach<NewScores>();
        list.local_txt = scores;
        // The online table's rows, one a line, down the right of the panel from its top edge: its
        // one wide row (when the table does not come) fits between the subheading and the panel.
        list.scores_txt = UiKit.Text(canvas, "OnlineScoreList", "", 15f, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16, -159), new Vector2(600, 320), WorldsLook.Dim, TextPlacement.TopRight);
        new SceneObject(rt, ClassicNames.ScoreManager).Attach<ScoreManager>();

        OnlineTablesScreen.AddEntry(canvas);
        LocalText.Keep(WorldsLook.Hint(canvas, ""), t => t.WithKeys("menus.hint"));
        WorldsLook.EscapePresses(canvas, back);
    }
}
