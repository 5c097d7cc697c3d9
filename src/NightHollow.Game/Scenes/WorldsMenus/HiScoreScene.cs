/*
 * Builds the screen where a player who reached the table types a name and then sees the table.
 * Build lays out two panels at the same place: the name panel, opened at once, and the table
 * panel, which is only prepared. The behaviour lies in the HiScoreMenu attached to the canvas:
 * Build hands it the score text, the input field, both panels, the table rows and the hint, and
 * points typing, Enter and the buttons at its methods. A widget the menu works on must therefore
 * be assigned to it here.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>"HiScoreScene": the score that entered the table and the name entry, letters only.</summary>
public static class HiScoreScene
{
    /// <summary>Most letters a name can have; the table shows them in one line.</summary>
    public const int NameLength = 10;

    public static void Build(Runtime rt)
    {
        WorldsLook.Backdrop(rt, new Color4(0.42f, 0.34f, 0.16f), spin: 10f);
        WorldsLook.SkyCanvas(rt, "SkyCanvas");

        var canvas = UiKit.MenuCanvas(rt, "HiScoreCanvas", 1);
        // Attached before the widgets, because the callbacks below are bound to this instance.
        var menu = canvas.Attach<HiScoreMenu>();

        LocalText.Keep(WorldsLook.Heading(canvas, "Heading", "", 76f, WorldsLook.Top, new Vector2(0, -96), UiKit.Accent), "hiscore.heading");
        menu.playerScoreText = UiKit.Text(canvas, "PlayerScore", "", 64f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 150), new Vector2(600, 76), UiKit.TextLight);

        var panel = WorldsLook.AnimatedPanel(canvas, "NamePanel", WorldsLook.Center, new Vector2(0, -60), new Vector2(640, 290), out var content);
        LocalText.Keep(UiKit.Text(content, "NamePrompt", "", 30f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 100), new Vector2(560, 40), WorldsLook.Dim), "hiscore.prompt");

        var box = UiKit.Image(content, "NameField", WorldsLook.Center, WorldsLook.Center, new Vector2(0, 28), new Vector2(480, 82), new Color4(0.02f, 0.03f, 0.1f, 0.92f));
        box.CornerRadius = 16f;
        var field = box.SceneObject.Attach<UiInputField>();
        // The same constant feeds the rule text further down, so the limit and the number the
        // player reads change together.
        field.MaxLength = NameLength;
        field.ShownText = UiKit.Text(box.SceneObject, "Text", "", 50f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 0), new Vector2(440, 70), UiKit.Accent, TextPlacement.CentreLeft);
        // InputCaret looks its field up once, when it is created, so the field has to be on this
        // object first. It writes only to the shown text, so the caret's underscore never becomes
        // part of the name.
        box.SceneObject.Attach<InputCaret>();
        menu.inputField = field;
        field.WhenTextChanges(_ => menu.correctInputText());
        // Enter in the field enters the name, as the button does.
        field.WhenEditEnds(_ => menu.advance());

        LocalText.Keep(UiKit.Text(content, "NameRule", "", 20f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -34), new Vector2(560, 28), WorldsLook.Dim), t => t.WithKeys("hiscore.rule", ("count", NameLength)));
        LocalText.Keep(WorldsLook.Button(content, "DoneButton", "", new Vector2(0, -96), menu.advance), "hiscore.done");
        WorldsLook.Finish(panel, content, firstSelected: null, openNow: true);
        menu.namePanel = panel;

        // The table the name went into, in the name panel's place once it is entered.
        var table = WorldsLook.AnimatedPanel(canvas, "TablePanel", WorldsLook.Center, new Vector2(0, -60), new Vector2(680, 370), out var tableContent);
        LocalText.Keep(WorldsLook.Heading(tableContent, "TableHeading", "", 28f, WorldsLook.Center, new Vector2(0, 142), UiKit.Accent, 600f), "hiscore.tableHeading");
        menu.tableRows = TableRows.Build(tableContent, 78);
        var goOn = LocalText.Keep(WorldsLook.Button(tableContent, "ContinueButton", "", new Vector2(0, -134), menu.goOn), "common.continue");
        // No openNow here, unlike the name panel, since both sit at (0, -60) and would cover each
        // other.
        WorldsLook.Finish(table, tableContent, goOn);
        menu.tablePanel = table;

        var hint = WorldsLook.Hint(canvas, "");
        LocalText.Keep(hint, t => t.WithKeys("hiscore.hint"));
        // The menu gets the hint's LocalText, not just its label, so the lookup has to follow the
        // Keep call that ties the two together.
        menu.hint = hint.SceneObject.Find<LocalText>();
    }
}
