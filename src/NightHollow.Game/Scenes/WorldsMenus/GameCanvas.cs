/*
 * Builds a level's HUD as one tree of UI objects under a single canvas and returns that canvas.
 * Build runs the helpers in a fixed order: the top strip comes first, because the records are
 * written into its texts and the pause button hangs on it, and the pause menu is the last child
 * added. What the helpers create comes back as return values and out parameters, which Build hands
 * to the HUD manager and the HUD frame. Wording goes through LocalText by key, while the tags and
 * object names given here are how the texts are found again.
 */
using System.Globalization;
using System.Numerics;
using NightHollow.Engine.Animation;
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes.WorldsMenus;

/// <summary>
/// The template "Prefabs/GameCanvas2": a level's HUD canvas, tagged "HUD", with the HUD manager,
/// the texts it fills, the ready message, the pause button and menu, and the touch controls.
/// </summary>
public static class GameCanvas
{
    public const string TemplateName = "Prefabs/GameCanvas2";

    /// <summary>
    /// Anchors are fractions of the parent with y growing upward, so (0, 1) is the top-left corner.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    /// <summary>
    /// An alpha of 0.72 lets what lies behind the strips show through; the touch buttons, which lie
    /// over the play area, are fainter still at 0.55.
    /// </summary>
    private static readonly Color4 Chip = new(0.05f, 0.06f, 0.16f, 0.72f);
    private static readonly Color4 TouchFace = new(0.16f, 0.18f, 0.36f, 0.55f);

    public static SceneObject Build(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "GameCanvas2", 10);
        canvas.Tag = Tags.HUD;
        var hud = canvas.Attach<HUDManager>();
        var pause = canvas.Attach<PauseControl>();
        pause.hud = hud;

        Readouts(rt, canvas, out var top);
        // Has to follow Readouts: it looks up LivesText, ScoreText and BombText by name and takes
        // them to be there.
        ShowRecords(canvas);
        hud.readyText = Ready(canvas, out var bottom, out var keys);
        Touch(rt, canvas);
        PauseButton(rt, top, pause);
        // Keep this after the other calls that add children to the canvas, since later children
        // are drawn on top; a helper added below it would cover the open menu.
        hud.pauseMenu = PauseMenu(canvas, hud);
        var frame = canvas.Attach<HudFrame>();
        frame.topStrip = top.Find<UiRect>();
        frame.bottomStrip = bottom.Find<UiRect>();
        frame.ready = hud.readyText;
        frame.keysHint = keys;
        return canvas;
    }

    /// <summary>
    /// Sets the tag on the object that holds the text, then returns the same text so that the call
    /// can wrap its creation.
    /// </summary>
    private static UiText Tagged(UiText text, string tag)
    {
        text.SceneObject.Tag = tag;
        return text;
    }

    /// <summary>Height of the strips at the window's top and bottom edges, in canvas units: the maze is drawn only between them.</summary>
    public const float TopStripHeight = 60f;

    /// <summary>
    /// Lower than the top strip because it holds nothing taller than a 40-unit text box, where the
    /// top one must fit the 50-unit pause button.
    /// </summary>
    public const float BottomStripHeight = 44f;

    /// <summary>
    /// Middles of the left and right edges: with an offset of y = 0, a child anchored here is
    /// centred on its strip's height.
    /// </summary>
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    private static SceneObject Strip(SceneObject canvas, string name, bool top, float height)
    {
        // Begins with both anchors in the left corner. Moving AnchorEnd to the right corner below
        // stretches the strip across the canvas, so its own width stays 0 and just the height
        // counts.
        var strip = UiKit.Element(canvas, name, top ? TopLeft : BottomLeft, top ? TopLeft : BottomLeft, Vector2.Zero, new Vector2(0, height));
        var rect = strip.Find<UiRect>()!;
        rect.AnchorEnd = top ? TopRight : BottomRight;
        var band = strip.Attach<UiImage>();
        band.Color = Chip;
        band.CatchesPointer = false;
        var rim = UiKit.Element(strip, "Rim", top ? BottomLeft : TopLeft, top ? BottomLeft : TopLeft, Vector2.Zero, new Vector2(0, 2));
        rim.Find<UiRect>()!.AnchorEnd = top ? BottomRight : TopRight;
        var rimImage = rim.Attach<UiImage>();
        rimImage.Color = WorldsLook.PanelEdge;
        rimImage.CatchesPointer = false;
        return strip;
    }

    // One strip along the top edge: pause, score and lives on the left, the level in the middle,
    // pellets and bombs on the right. The canvas is never narrower than the reference, so the
    // groups never meet.
    private static void Readouts(Runtime rt, SceneObject canvas, out SceneObject top)
    {
        var light = UiKit.TextLight;
        var accent = UiKit.Accent;
        top = Strip(canvas, "TopStrip", top: true, TopStripHeight);

        LocalText.Keep(UiKit.Text(top, "ScoreLabel", "", 18f, Left, Left, new Vector2(84, 0), new Vector2(76, 30), accent, TextPlacement.CentreLeft), "hud.score");
        // Larger text widens the label; the score moves along so the two never touch.
        float grow = (rt.Ui.TextScale - 1f) * 72f;
        // At scale 1 the score starts at 160, exactly where the label's box ends (84 + 76); at
        // 1.25 it moves 18 units on, to 178. The scale is read once, while the canvas is built.
        Tagged(UiKit.Text(top, "ScoreText", "0", 34f, Left, Left, new Vector2(160 + grow, 0), new Vector2(210, 46), light, TextPlacement.CentreLeft), Tags.ScoreText);

        var lives = UiKit.Element(top, "LivesPanel", Left, Left, new Vector2(380, 0), new Vector2(180, 40));
        // One letter c stands for one life, the same form ShowRecords writes; LifeIcons takes this
        // text as its source.
        var livesText = Tagged(UiKit.Text(lives, "LivesText", "ccc", 30f, TopLeft, TopLeft, Vector2.Zero, new Vector2(180, 40), accent, TextPlacement.CentreLeft), Tags.LivesText);
        // The text is kept for what it says; the moons show it.
        livesText.Enabled = false;
        var icons = lives.Attach<LifeIcons>();
        icons.source = livesText;
        for (int i = 0; i < 5; i++)
        {
            // Icons 32 wide at steps of 34 leave gaps of 2, and the fifth ends at 4 * 34 + 32 =
            // 168, inside the panel's 180. More icons need a wider panel.
            var icon = UiKit.Image(lives, "Life" + (i + 1), Left, Left, new Vector2(i * 34, 0), new Vector2(32, 32), Color4.White, HudArt.Get(rt, HudArt.Life));
            icon.CatchesPointer = false;
            icons.icons.Add(icon);
        }

        Tagged(UiKit.Text(top, "LevelText", "Level 1", 30f, WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(240, 46), accent), Tags.LevelText);

        LocalText.Keep(UiKit.Text(top, "PelletsLabel", "", 18f, Right, Right, new Vector2(-330, 0), new Vector2(96, 30), accent, TextPlacement.CentreRight), "hud.pellets");
        // Offsets on this side count back from the right edge. This box spans -326 to -150, so it
        // stays clear of the label ending at -330 and the bomb icon starting at -120; widening one
        // means shifting its neighbours.
        Tagged(UiKit.Text(top, "PelletsText", "0/0", 34f, Right, Right, new Vector2(-150, 0), new Vector2(176, 46), light, TextPlacement.CentreRight), Tags.PelletsText);

        var bombIcon = UiKit.Image(top, "BombIcon", Right, Right, new Vector2(-84, 0), new Vector2(36, 36), Color4.White, HudArt.Get(rt, HudArt.Bomb));
        bombIcon.CatchesPointer = false;
        // Carries no tag; ShowRecords reaches it by its object name, so the two strings must stay
        // the same.
        UiKit.Text(top, "BombText", "0", 32f, Right, Right, new Vector2(-20, 0), new Vector2(60, 46), light, TextPlacement.CentreRight);
    }

    // The texts start from the records the level begins with; the HUD refreshes them once play runs.
    private static void ShowRecords(SceneObject canvas)
    {
        if (GameManager.Existing is not { } gm)
        {
            // With no game manager the texts keep the values they were created with.
            return;
        }
        var hero = gm.muncherData;
        // Three lives give "ccc". The clamp to 0 matters because the string constructor throws on
        // a negative count.
        canvas.FindChild("LivesText")!.Find<UiText>()!.Text = new string('c', Math.Max(0, hero.lives));
        canvas.FindChild("ScoreText")!.Find<UiText>()!.Text = hero.score.ToString(CultureInfo.InvariantCulture);
        canvas.FindChild("BombText")!.Find<UiText>()!.Text = hero.bombs.ToString(CultureInfo.InvariantCulture);
    }

    // The strip along the bottom edge: the ready message while the level waits, the keys after.
    private static UiText Ready(SceneObject canvas, out SceneObject bottom, out UiText keys)
    {
        bottom = Strip(canvas, "BottomStrip", top: false, BottomStripHeight);
        // Ends 12 units left of the strip's middle. The hint below is its child and starts 24 past
        // its right edge, so 12 right of the middle, which centres the gap between them.
        var ready = UiKit.Text(bottom, "ReadyText", "", 30f, WorldsLook.Center, Right, new Vector2(-12, 0), new Vector2(200, 40), UiKit.Accent, TextPlacement.CentreRight);
        LocalText.Keep(ready, "hud.ready");
        var readyHint = UiKit.Text(ready.SceneObject, "ReadyHint", "", 22f, Right, Left, new Vector2(24, 0), new Vector2(460, 34), UiKit.TextLight, TextPlacement.CentreLeft);
        LocalText.Keep(readyHint, t => t.WithKeys("hud.readyHint"));
        readyHint.SceneObject.Attach<UiInvitation>();
        // Lies across the same middle as the ready message, so the two are not meant to show
        // together; HudFrame is given both.
        keys = UiKit.Text(bottom, "KeysHint", "", 20f, WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(1100, 34), WorldsLook.Dim);
        LocalText.Keep(keys, t => t.WithKeys("hud.keys"));
        keys.SceneObject.Attach<UiInvitation>();
        return ready;
    }

    private static void PauseButton(Runtime rt, SceneObject top, PauseControl pause)
    {
        var face = UiKit.Image(top, "PauseButton", Left, Left, new Vector2(16, 0), new Vector2(50, 50), UiKit.ButtonFace);
        face.CornerRadius = 12f;
        face.SceneObject.Attach<UiButton>().AddClickHandler(pause.pause);
        var icon = UiKit.Image(face.SceneObject, "PauseIcon", WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(28, 28), Color4.White, HudArt.Get(rt, HudArt.Pause));
        // The button sits on the face, so the icon over it must let clicks through.
        icon.CatchesPointer = false;
    }

    private static HoldButton TouchButton(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, string icon, string? label = null)
    {
        var face = UiKit.Image(parent, name, anchor, WorldsLook.Center, position, new Vector2(size, size), TouchFace);
        face.CornerRadius = size * 0.3f;
        // All measures follow from the size: 130 gives a corner radius of 39 and an icon of 65.
        // With a label, the icon moves up 10 units to make room beneath it.
        var glyph = UiKit.Image(face.SceneObject, name + "Icon", WorldsLook.Center, WorldsLook.Center, label is null ? Vector2.Zero : new Vector2(0, 10), new Vector2(size * 0.5f, size * 0.5f), Color4.White, HudArt.Get(rt, icon));
        glyph.CatchesPointer = false;
        if (label is not null)
        {
            LocalText.Keep(UiKit.Text(face.SceneObject, name + "Label", "", size * 0.17f, WorldsLook.Bottom, WorldsLook.Bottom, new Vector2(0, size * 0.06f), new Vector2(size, size * 0.22f), UiKit.TextLight), label);
        }
        return face.SceneObject.Attach<HoldButton>();
    }

    private static void Touch(Runtime rt, SceneObject canvas)
    {
        var controls = canvas.Attach<TouchControls>();
        // Shown only to a player who touches or clicks the play area.
        var layer = UiKit.Stretched(canvas, "TouchLayer");
        canvas.Attach<TouchLayer>().controls = layer;
        // From here on the name canvas means the layer, so every control below becomes its child
        // and is shown or hidden along with it.
        canvas = layer;

        // The pad is 276 wide, three buttons of 92. Offsets of 92 from the centre make a cross
        // that fills it exactly, with the middle and corners empty.
        var pad = UiKit.Element(canvas, "ControlPad", BottomLeft, WorldsLook.Center, new Vector2(180, 170), new Vector2(276, 276));
        controls.ControlPad = pad;
        controls.up = TouchButton(rt, pad, "Up", WorldsLook.Center, new Vector2(0, 92), 92f, HudArt.ArrowUp);
        controls.down = TouchButton(rt, pad, "Down", WorldsLook.Center, new Vector2(0, -92), 92f, HudArt.ArrowDown);
        controls.left = TouchButton(rt, pad, "Left", WorldsLook.Center, new Vector2(-92, 0), 92f, HudArt.ArrowLeft);
        controls.right = TouchButton(rt, pad, "Right", WorldsLook.Center, new Vector2(92, 0), 92f, HudArt.ArrowRight);

        // Shares the pad's centre, as one takes the place of the other.
        var ring = UiKit.Image(canvas, "Joystick", BottomLeft, WorldsLook.Center, new Vector2(180, 170), new Vector2(250, 250), Color4.White, HudArt.Get(rt, HudArt.Ring));
        var stick = ring.SceneObject.Attach<OnScreenJoystick>();
        var knob = UiKit.Image(ring.SceneObject, "Knob", WorldsLook.Center, WorldsLook.Center, Vector2.Zero, new Vector2(108, 108), Color4.White, HudArt.Get(rt, HudArt.Knob));
        knob.CatchesPointer = false;
        knob.SceneObject.Attach<JoystickKnob>().stick = stick;
        // Joystick takes the object and joystick the component on it; the names differ just in
        // case.
        controls.Joystick = ring.SceneObject;
        controls.joystick = stick;
        // Until the player's choice is read at start, the pad shows.
        ring.SceneObject.Switch(false);

        controls.jump = TouchButton(rt, canvas, "JumpBtn", BottomRight, new Vector2(-120, 150), 130f, HudArt.Jump, "hud.jump");
        controls.jumpBtn = controls.jump.SceneObject;
        controls.bomb = TouchButton(rt, canvas, "BombBtn", BottomRight, new Vector2(-280, 96), 108f, HudArt.Bomb, "hud.bomb");
        controls.bombBtn = controls.bomb.SceneObject;
    }

    private static MenuAnimator PauseMenu(SceneObject canvas, HUDManager hud)
    {
        // Last child of the canvas: drawn over the HUD, and the first to catch the pointer.
        var panel = UiKit.Stretched(canvas, "PauseMenu");
        panel.Attach<Animator>();
        var menu = panel.Attach<MenuAnimator>();
        var motion = panel.Attach<PanelAnimation>();
        // The motion lasts 60% of the HUD's closing time, so it is over before that time runs out.
        motion.duration = HUDManager.PauseMenuCloseSeconds * 0.6f;

        var content = UiKit.Stretched(panel, "Content");
        var dim = content.Attach<UiImage>();
        dim.Color = new Color4(0.01f, 0.01f, 0.05f, 0.62f);
        var card = WorldsLook.PanelImage(content, "Card", WorldsLook.Center, Vector2.Zero, new Vector2(460, 420)).SceneObject;
        LocalText.Keep(WorldsLook.Heading(card, "PausedHeading", "", 56f, WorldsLook.Center, new Vector2(0, 148), UiKit.Accent, 400f), "pause.heading");
        // Kept in a variable because the panel motion and the modal below both need it.
        var resume = LocalText.Keep(WorldsLook.Button(card, "ResumeButton", "", new Vector2(0, 52), hud.resume, 300f), "pause.resume");
        LocalText.Keep(WorldsLook.Button(card, "SettingsButton", "", new Vector2(0, -36), () => SettingsScreen.Open(canvas.Runtime), 300f), "pause.settings");
        LocalText.Keep(WorldsLook.Button(card, "QuitButton", "", new Vector2(0, -124), hud.quit, 340f), "pause.quitWorlds");
        var hint = UiKit.Text(card, "PauseHint", "", 18f, WorldsLook.Center, WorldsLook.Center, new Vector2(0, -184), new Vector2(400, 24), WorldsLook.Dim);
        LocalText.Keep(hint, t => t.WithKeys("pause.hint"));
        // The card has room to grow with larger text in any window: the canvas is never smaller than the reference.
        TextRoom.On(canvas).Zoom(card);
        motion.attach(content, resume, card);
        var modal = content.Attach<UiModal>();
        modal.FirstButton = resume;
        // Cancelling presses Resume, so backing out and clicking the button take the same path.
        modal.CancelButton = resume;
        // The player's pause keys resume through the pause control, as they paused (the back keys mean resume too).
        var b = canvas.Runtime.Input.Bindings;
        // Unbound slots (Key.None) are dropped, and so are keys that also mean back, since the
        // modal already turns those into Resume and one press would otherwise act twice. With
        // pause on P and Escape and back on Escape, P alone is let through.
        modal.LetThrough.AddRange(new[] { b.KeyOf(InputAction.Pause, 0), b.KeyOf(InputAction.Pause, 1), b.PadOf(InputAction.Pause) }.Where(k => k != Key.None && !b.Has(InputAction.Back, k)));
        return menu;
    }
}
