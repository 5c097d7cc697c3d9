using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes;
using NightHollow.Game.Scenes.WorldsMenus;
using NightHollow.Game.Settings;
using UiKit = NightHollow.Game.Scenes.UiKit;

namespace NightHollow.Game.Classic;

/// <summary>
/// The interface of the scene "game": the HUD (best score, score and level, life and fruit icons,
/// the touch controls and their switch, the pause button) and the ready, game-over, pause and
/// quit panels, each on its own canvas.
/// </summary>
public static class ClassicHud
{
    private static readonly Color4 Gold = new(1f, 0.84f, 0.35f);
    private static readonly Color4 Light = new(0.93f, 0.94f, 1f);
    /// <summary>
    /// Partly see-through, so the maze still shows dimly behind a panel.
    /// </summary>
    private static readonly Color4 Shade = new(0.02f, 0.02f, 0.08f, 0.78f);

    // Screen offset of the maze's middle from the screen's middle, at the reference size.
    private static readonly Vector2 MazeMiddle = new(65f, 0f);

    public static void Build(Runtime rt, GUINav nav, GobblerController hero)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var topRight = new Vector2(1f, 1f);

        var hudCanvas = UiKit.Canvas(rt, "HUD Canvas");
        var hud = UiKit.Stretched(hudCanvas, "HUD");
        var ui = hud.Attach<NewUI>();
        // The scene is drawn once before its first frame: the HUD waits until it shows this game.
        ui.shownAfterFirstFrame = hudCanvas.Find<Canvas>();
        ui.shownAfterFirstFrame!.Enabled = false;
        var layout = hud.Attach<ClassicLayout>();
        layout.canvas = hudCanvas.Find<Canvas>();
        layout.camera = rt.FindByName("Main Camera")?.Find<Camera>();

        // The first three texts in the hierarchy are read as best score, score and level.
        layout.top = UiKit.Text(hud, "TopText", "TOP\n000000", 30f, topRight, centre, new Vector2(-190, -80), new Vector2(200, 80), Gold).SceneObject.Find<UiRect>();
        layout.score = UiKit.Text(hud, "ScoreText", "Score\n000000", 30f, topRight, centre, new Vector2(-190, -180), new Vector2(200, 80), Light).SceneObject.Find<UiRect>();
        layout.level = UiKit.Text(hud, "LevelText", "Level\n1", 30f, topRight, centre, new Vector2(-190, -280), new Vector2(200, 80), Light).SceneObject.Find<UiRect>();

        var lifeTexture = rt.Assets.Get<Sprite>("muncher_0")?.Texture;
        for (int i = 0; i < 5; i++)
        {
            var icon = UiKit.Image(hud, "Life" + (i + 1), topRight, centre, new Vector2(-290 + i * 50, -370), new Vector2(40, 40), Color4.White, lifeTexture);
            icon.CatchesPointer = false;
            ui.lives[i] = icon.SceneObject;
            layout.lives[i] = icon.SceneObject.Find<UiRect>();
        }
        for (int k = 0; k < 7; k++)
        {
            var pos = new Vector2(-310 + k * 40, -440);
            // An empty slot shows the fruit it waits for, faint: a row of prizes still to win, not grey blanks.
            var slot = UiKit.Image(hud, "FruitSlot" + (k + 1), topRight, centre, pos, new Vector2(34, 34), new Color4(0.62f, 0.68f, 0.95f, 0.22f), rt.Assets.Get<Sprite>("fruit_" + (k + 1))?.Texture);
            slot.CatchesPointer = false;
            slot.KeepAspect = true;
            layout.fruitSlots[k] = slot.SceneObject.Find<UiRect>();
            var icon = UiKit.Image(hud, "Fruit" + (k + 1), topRight, centre, pos, new Vector2(32, 32), Color4.White, rt.Assets.Get<Sprite>("fruit_" + (k + 1))?.Texture);
            icon.CatchesPointer = false;
            icon.SceneObject.Switch(false);
            ui.fruits.Add(icon.SceneObject);
            layout.fruits[k] = icon.SceneObject.Find<UiRect>();
        }

        var bottomLeft = Vector2.Zero;
        // The pad, the stick and their switch show only to a player who clicks or touches the play area.
        var hudRoot = hud;
        hud = UiKit.Stretched(hudRoot, "TouchLayer");
        hudRoot.Attach<NightHollow.Game.Scenes.TouchLayer>().controls = hud;
        var pad = UiKit.Element(hud, "ControlPad", bottomLeft, centre, new Vector2(375, 255), new Vector2(210, 210));
        PadButton(pad, "Up", 2, new Vector2(0, 70), hero.pressUp);
        PadButton(pad, "Down", 3, new Vector2(0, -70), hero.pressDown);
        PadButton(pad, "Left", 1, new Vector2(-70, 0), hero.pressLeft);
        PadButton(pad, "Right", 0, new Vector2(70, 0), hero.pressRight);
        ui.ControlPad = pad;
        layout.pad = pad.Find<UiRect>();

        var stick = UiKit.Element(hud, "Joystick", bottomLeft, centre, new Vector2(375, 255), new Vector2(190, 190));
        var stickBase = stick.Attach<UiImage>();
        stickBase.Texture = rt.Assets.Get<Texture>("joystick_base");
        var knob = UiKit.Image(stick, "Knob", centre, centre, Vector2.Zero, new Vector2(80, 80), Color4.White, rt.Assets.Get<Texture>("joystick_knob"));
        knob.CatchesPointer = false;
        var joystick = stick.Attach<ClassicJoystick>();
        joystick.Knob = knob.SceneObject.Find<UiRect>();
        hero.singleJoystick = joystick;
        ui.Joystick = stick;
        layout.stick = stick.Find<UiRect>();

        var switchButton = UiKit.Element(hud, "SwitchButton", bottomLeft, centre, new Vector2(375, 440), new Vector2(64, 64));
        switchButton.Attach<UiImage>();
        var sw = switchButton.Attach<SwitchControl>();
        sw.DPad = pad;
        sw.Joystick = stick;
        sw.DPadSprite = rt.Assets.Get<Texture>("icon_dpad");
        sw.JoystickSprite = rt.Assets.Get<Texture>("icon_joystick");
        switchButton.Attach<UiButton>().AddClickHandler(sw.ClickButton);
        layout.switchButton = switchButton.Find<UiRect>();

        hud = hudRoot;
        var pause = UiKit.Button(hud, "PauseButton", "II", new Vector2(0f, 1f), centre, new Vector2(70, -60), new Vector2(64, 64), nav.TogglePause, 30f);
        nav.MenuButton = pause;
        layout.pause = pause.SceneObject.Find<UiRect>();

        var hint = UiKit.Text(hud, "Hint", "", 20f, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(120, -60), new Vector2(200, 56),
            new Color4(0.7f, 0.72f, 0.85f, 0.9f));
        LocalText.Keep(hint, t => t.WithKeys("classic.hint"));
        hint.SceneObject.Attach<UiInvitation>();
        layout.hint = hint.SceneObject.Find<UiRect>();

        nav.ReadyCanvas = Panel(rt, "ReadyCanvas", 5, canvas =>
            layout.ready = LocalText.Keep(UiKit.Text(canvas, "Ready", "", 40f, centre, centre, MazeMiddle + new Vector2(0, -43), new Vector2(300, 50), Gold), "classic.ready"));
        nav.GameOverCanvas = Panel(rt, "GameOverCanvas", 6, canvas =>
        {
            var shade = UiKit.Image(canvas, "Shade", centre, centre, MazeMiddle + new Vector2(0, -43), new Vector2(380, 70), Shade);
            shade.CornerRadius = 12f;
            layout.gameOverShade = shade.SceneObject.Find<UiRect>();
            layout.gameOver = LocalText.Keep(UiKit.Text(canvas, "GameOver", "", 44f, centre, centre, MazeMiddle + new Vector2(0, -43), new Vector2(380, 60), new Color4(1f, 0.35f, 0.3f)), "classic.gameOver");
            // Under the shade, so they keep to the game-over line wherever the layout puts it.
            var choices = UiKit.Element(shade.SceneObject, "Choices", centre, centre, new Vector2(0, -120), new Vector2(600, 140));
            var again = LocalText.Keep(UiKit.Button(choices, "PlayAgain", "", centre, centre, new Vector2(-150, 38), new Vector2(280, 64), nav.PlayAgain, 28f), "gameover.playAgain");
            LocalText.Keep(UiKit.Button(choices, "WatchReplay", "", centre, centre, new Vector2(150, 38), new Vector2(280, 64), () => Watching.Ask(rt, GameRecords.Classic), 28f), "replay.watch");
            // The keys reach only these; Esc is the way to the menu the screen goes to anyway.
            var modal = choices.Attach<UiModal>();
            modal.FirstButton = again;
            modal.CancelButton = LocalText.Keep(UiKit.Button(choices, "GameOverMenu", "", centre, centre, new Vector2(0, -40), new Vector2(280, 56), nav.Menu, 24f), "common.mainMenu");
        });
        // The same card, order and hint as the worlds pause panel.
        nav.PauseCanvas = Panel(rt, "PauseCanvas", 10, canvas =>
        {
            UiKit.Stretched(canvas, "Shade").Attach<UiImage>().Color = Shade;
            var card = WorldsLook.PanelImage(canvas, "Card", centre, Vector2.Zero, new Vector2(460, 420)).SceneObject;
            LocalText.Keep(WorldsLook.Heading(card, "Paused", "", 56f, centre, new Vector2(0, 148), UiKit.Accent, 400f), "classic.paused");
            var resume = LocalText.Keep(WorldsLook.Button(card, "Resume", "", new Vector2(0, 52), nav.TogglePause, 300f), "classic.resume");
            LocalText.Keep(WorldsLook.Button(card, "Settings", "", new Vector2(0, -36), () => SettingsScreen.Open(rt), 300f), "pause.settings");
            LocalText.Keep(WorldsLook.Button(card, "Quit", "", new Vector2(0, -124), nav.ToggleQuit, 340f), "classic.quit");
            LocalText.Keep(UiKit.Text(card, "PauseHint", "", 18f, centre, centre, new Vector2(0, -184), new Vector2(400, 24), WorldsLook.Dim), t => t.WithKeys("pause.hint"));
            TextRoom.On(canvas).Zoom(card);
            Overlay(canvas, resume, resume);
        });
        nav.QuitCanvas = Panel(rt, "QuitCanvas", 11, canvas =>
        {
            UiKit.Stretched(canvas, "Shade").Attach<UiImage>().Color = Shade;
            var card = WorldsLook.PanelImage(canvas, "Card", centre, Vector2.Zero, new Vector2(640, 280)).SceneObject;
            LocalText.Keep(UiKit.Text(card, "Question", "", 44f, centre, centre, new Vector2(0, 60), new Vector2(600, 60), Light), "classic.question");
            LocalText.Keep(WorldsLook.Button(card, "Yes", "", new Vector2(-150, -50), nav.Menu, 260f), "common.yes");
            var no = LocalText.Keep(WorldsLook.Button(card, "No", "", new Vector2(150, -50), nav.ToggleQuit, 260f), "common.no");
            TextRoom.On(canvas).Zoom(card);
            Overlay(canvas, no, no);
        });
    }

    // Nothing behind the panel takes the keys or the focus; Esc presses its way back, P still toggles the pause.
    private static void Overlay(SceneObject canvas, UiButton first, UiButton cancel)
    {
        var modal = canvas.Attach<UiModal>();
        modal.FirstButton = first;
        modal.CancelButton = cancel;
        // The player's pause keys (other than the back keys, which mean cancel) reach the navigator.
        var b = canvas.Runtime.Input.Bindings;
        modal.LetThrough.AddRange(new[] { b.KeyOf(InputAction.Pause, 0), b.KeyOf(InputAction.Pause, 1), b.PadOf(InputAction.Pause) }.Where(k => k != Key.None && !b.Has(InputAction.Back, k)));
    }

    private static void PadButton(SceneObject pad, string name, int dir, Vector2 at, Action press)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var img = UiKit.Image(pad, name, centre, centre, at, new Vector2(70, 70), Color4.White, pad.Runtime.Assets.Get<Texture>("pad_arrow_" + dir));
        img.SceneObject.Attach<UiButton>().AddClickHandler(press);
    }

    private static Canvas Panel(Runtime rt, string name, int order, Action<SceneObject> fill)
    {
        var o = UiKit.Canvas(rt, name, order);
        fill(o);
        var canvas = o.Find<Canvas>()!;
        canvas.Enabled = false;
        return canvas;
    }
}
