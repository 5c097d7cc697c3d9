using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// The template "Prefabs/GameCanvas2": a level's HUD canvas, tagged "HUD", with the HUD manager,
/// the texts it fills, the ready message, the pause button and menu, and the touch controls.
/// </summary>
public static class GameCanvas
{
    public const string TemplateName = "Prefabs/GameCanvas2";

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Color4 Chip = new(0.05f, 0.06f, 0.16f, 0.72f);
    private static readonly Color4 TouchFace = new(0.16f, 0.18f, 0.36f, 0.55f);

    public static SceneObject Build(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "GameCanvas2", 10);
        canvas.Tag = Tags.HUD;
        var hud = canvas.AddComponent<HUDManager>();
        var pause = canvas.AddComponent<PauseControl>();
        pause.hud = hud;

        Readouts(rt, canvas);
        ShowRecords(canvas);
        hud.readyText = Ready(canvas);
        Touch(rt, canvas);
        PauseButton(rt, canvas, pause);
        hud.pauseMenu = PauseMenu(canvas, hud);
        return canvas;
    }

    private static UiImage ChipAt(SceneObject canvas, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var chip = UiKit.Image(canvas, name, anchor, anchor, position, size, Chip);
        chip.CornerRadius = 18f;
        chip.RaycastTarget = false;
        return chip;
    }

    private static UiText Tagged(UiText text, string tag)
    {
        text.SceneObject.Tag = tag;
        return text;
    }

    private static void Readouts(Runtime rt, SceneObject canvas)
    {
        var light = UiKit.TextLight;
        var accent = UiKit.Accent;

        var score = ChipAt(canvas, "ScorePanel", TopLeft, new Vector2(20, -18), new Vector2(300, 92)).SceneObject;
        UiKit.Text(score, "ScoreLabel", "SCORE", 18f, TopLeft, TopLeft, new Vector2(18, -8), new Vector2(200, 24), accent, TextAnchor.MiddleLeft);
        Tagged(UiKit.Text(score, "ScoreText", "0", 44f, TopLeft, TopLeft, new Vector2(18, -32), new Vector2(270, 52), light, TextAnchor.MiddleLeft), Tags.ScoreText);

        var lives = ChipAt(canvas, "LivesPanel", TopLeft, new Vector2(20, -118), new Vector2(190, 54)).SceneObject;
        var livesText = Tagged(UiKit.Text(lives, "LivesText", "ccc", 30f, TopLeft, TopLeft, Vector2.Zero, new Vector2(190, 54), accent, TextAnchor.MiddleLeft), Tags.LivesText);
        // The text is kept for what it says; the moons show it.
        livesText.Enabled = false;
        var icons = lives.AddComponent<LifeIcons>();
        icons.source = livesText;
        for (int i = 0; i < 5; i++)
        {
            var icon = UiKit.Image(lives, "Life" + (i + 1), TopLeft, TopLeft, new Vector2(12 + i * 34, -9), new Vector2(36, 36), Color4.White, HudArt.Get(rt, HudArt.Life));
            icon.RaycastTarget = false;
            icons.icons.Add(icon);
        }

        Tagged(UiKit.Text(canvas, "LevelText", "Level 1", 34f, WorldsLook.Top, WorldsLook.Top, new Vector2(0, -22), new Vector2(360, 48), accent), Tags.LevelText);

        var pellets = ChipAt(canvas, "PelletsPanel", TopRight, new Vector2(-112, -18), new Vector2(250, 92)).SceneObject;
        UiKit.Text(pellets, "PelletsLabel", "PELLETS", 18f, TopRight, TopRight, new Vector2(-18, -8), new Vector2(200, 24), accent, TextAnchor.MiddleRight);
        Tagged(UiKit.Text(pellets, "PelletsText", "0/0", 40f, TopRight, TopRight, new Vector2(-18, -32), new Vector2(230, 52), light, TextAnchor.MiddleRight), Tags.PelletsText);

        var bombs = ChipAt(canvas, "BombPanel", TopRight, new Vector2(-112, -118), new Vector2(130, 54)).SceneObject;
        var bombIcon = UiKit.Image(bombs, "BombIcon", TopLeft, TopLeft, new Vector2(12, -8), new Vector2(38, 38), Color4.White, HudArt.Get(rt, HudArt.Bomb));
        bombIcon.RaycastTarget = false;
        UiKit.Text(bombs, "BombText", "0", 32f, TopRight, TopRight, new Vector2(-16, -5), new Vector2(70, 44), light, TextAnchor.MiddleRight);
    }

    // The texts start from the records the level begins with; the HUD refreshes them once play runs.
    private static void ShowRecords(SceneObject canvas)
    {
        if (GameManager.Existing is not { } gm)
        {
            return;
        }
        var hero = gm.muncherData;
        canvas.FindChild("LivesText")!.GetComponent<UiText>()!.Text = new string('c', Math.Max(0, hero.lives));
        canvas.FindChild("ScoreText")!.GetComponent<UiText>()!.Text = hero.score.ToString(CultureInfo.InvariantCulture);
        canvas.FindChild("BombText")!.GetComponent<UiText>()!.Text = hero.bombs.ToString(CultureInfo.InvariantCulture);
    }

    private static UiText Ready(SceneObject canvas)
    {
        var ready = UiKit.Text(canvas, "ReadyText", "READY!", 84f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, 150), new Vector2(700, 110), UiKit.Accent);
        // Above the middle of the screen, where the hero usually starts.
        UiKit.Text(ready.SceneObject, "ReadyHint", "An arrow key, X or the pad starts", 24f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -66), new Vector2(700, 34), UiKit.TextLight);
        return ready;
    }

    private static void PauseButton(Runtime rt, SceneObject canvas, PauseControl pause)
    {
        var face = UiKit.Image(canvas, "PauseButton", TopRight, TopRight, new Vector2(-20, -18), new Vector2(76, 76), UiKit.ButtonFace);
        face.CornerRadius = 18f;
        face.SceneObject.AddComponent<UiButton>().AddListener(pause.pause);
        var icon = UiKit.Image(face.SceneObject, "PauseIcon", WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(40, 40), Color4.White, HudArt.Get(rt, HudArt.Pause));
        icon.RaycastTarget = false;
    }

    private static HoldButton TouchButton(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, string icon, string? label = null)
    {
        var face = UiKit.Image(parent, name, anchor, WorldsLook.Center, position, new Vector2(size, size), TouchFace);
        face.CornerRadius = size * 0.3f;
        var glyph = UiKit.Image(face.SceneObject, name + "Icon", WorldsLook.Center, WorldsLook.Center, label is null ? Vector2.Zero : new Vector2(0, 10), new Vector2(size * 0.5f, size * 0.5f), Color4.White, HudArt.Get(rt, icon));
        glyph.RaycastTarget = false;
        if (label is not null)
        {
            UiKit.Text(face.SceneObject, name + "Label", label, size * 0.17f, WorldsLook.Bottom, WorldsLook.Bottom, new Vector2(0, size * 0.06f), new Vector2(size, size * 0.22f), UiKit.TextLight);
        }
        return face.SceneObject.AddComponent<HoldButton>();
    }

    private static void Touch(Runtime rt, SceneObject canvas)
    {
        var controls = canvas.AddComponent<TouchControls>();
        // Shown only to a player who touches or clicks the play area.
        var layer = UiKit.Stretched(canvas, "TouchLayer");
        canvas.AddComponent<TouchLayer>().controls = layer;
        canvas = layer;

        var pad = UiKit.Element(canvas, "ControlPad", BottomLeft, WorldsLook.Center, new Vector2(180, 170), new Vector2(276, 276));
        controls.ControlPad = pad;
        controls.up = TouchButton(rt, pad, "Up", WorldsLook.Center, new Vector2(0, 92), 92f, HudArt.ArrowUp);
        controls.down = TouchButton(rt, pad, "Down", WorldsLook.Center, new Vector2(0, -92), 92f, HudArt.ArrowDown);
        controls.left = TouchButton(rt, pad, "Left", WorldsLook.Center, new Vector2(-92, 0), 92f, HudArt.ArrowLeft);
        controls.right = TouchButton(rt, pad, "Right", WorldsLook.Center, new Vector2(92, 0), 92f, HudArt.ArrowRight);

        var ring = UiKit.Image(canvas, "Joystick", BottomLeft, WorldsLook.Center, new Vector2(180, 170), new Vector2(250, 250), Color4.White, HudArt.Get(rt, HudArt.Ring));
        var stick = ring.SceneObject.AddComponent<OnScreenJoystick>();
        var knob = UiKit.Image(ring.SceneObject, "Knob", WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(108, 108), Color4.White, HudArt.Get(rt, HudArt.Knob));
        knob.RaycastTarget = false;
        knob.SceneObject.AddComponent<JoystickKnob>().stick = stick;
        controls.Joystick = ring.SceneObject;
        controls.joystick = stick;
        // Until the player's choice is read at start, the pad shows.
        ring.SceneObject.SetActive(false);

        controls.jump = TouchButton(rt, canvas, "JumpBtn", BottomRight, new Vector2(-120, 150), 130f, HudArt.Jump, "JUMP");
        controls.jumpBtn = controls.jump.SceneObject;
        controls.bomb = TouchButton(rt, canvas, "BombBtn", BottomRight, new Vector2(-280, 96), 108f, HudArt.Bomb, "BOMB");
        controls.bombBtn = controls.bomb.SceneObject;
    }

    private static MenuAnimator PauseMenu(SceneObject canvas, HUDManager hud)
    {
        // Last child of the canvas: drawn over the HUD, and the first to catch the pointer.
        var panel = UiKit.Stretched(canvas, "PauseMenu");
        panel.AddComponent<Animator>();
        var menu = panel.AddComponent<MenuAnimator>();
        var motion = panel.AddComponent<PanelAnimation>();
        motion.duration = HUDManager.PauseMenuCloseSeconds * 0.6f;

        var content = UiKit.Stretched(panel, "Content");
        var dim = content.AddComponent<UiImage>();
        dim.Color = new Color4(0.01f, 0.01f, 0.05f, 0.62f);
        var card = WorldsLook.PanelImage(content, "Card", WorldsLook.Center, Vector2.Zero, new Vector2(460, 330)).SceneObject;
        WorldsLook.Heading(card, "PausedHeading", "PAUSED", 56f, WorldsLook.Center, new Vector2(0, 104), UiKit.Accent, 400f);
        var resume = WorldsLook.Button(card, "ResumeButton", "Resume", new Vector2(0, 8), hud.resume, 300f);
        WorldsLook.Button(card, "QuitButton", "Quit to worlds menu", new Vector2(0, -80), hud.quit, 340f);
        UiKit.Text(card, "PauseHint", "Esc or P resumes", 18f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -140), new Vector2(400, 24), WorldsLook.Dim);
        motion.attach(content, resume, card);
        var modal = content.AddComponent<UiModal>();
        modal.FirstButton = resume;
        modal.CancelButton = resume;
        // P and the pad's start button resume through the pause control, as they paused.
        modal.LetThrough.AddRange([Key.P, Key.PadStart]);
        return menu;
    }
}
