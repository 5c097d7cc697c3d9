using System.Numerics;
using NightHollow.Engine.Audio;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Settings;

namespace NightHollow.Game.Scenes;

/// <summary>The scene "menu": title, both best scores, the two styles, the settings singleton and the music keeper.</summary>
public static class MenuSceneBuilder
{
    public const string Name = ClassicNames.MenuScene;

    /// <summary>Shown under the styles while the preferences cannot be saved.</summary>
    public const string SavingNotice = "Scores cannot be kept: the data folder cannot be written (see the log)";

    public static void Build(Runtime rt)
    {
        var settings = new SceneObject(rt, "Settings");
        settings.Attach<NewSettings>();

        var music = new SceneObject(rt, "Music");
        var source = music.Attach<AudioSource>();
        source.Clip = rt.Assets.Get<AudioClip>("MenuMusic");
        source.Loop = true;
        music.Attach<MusicManager>();

        Ads.AdsSetup.AddController(rt);

        BuildBackdrop(rt);
        BuildCanvas(rt);
    }

    private static void BuildBackdrop(Runtime rt)
    {
        NightBackdrop.Sky(rt);

        // A small world turning below the title, as a promise of the worlds style. It tumbles
        // about its own centre: the turning object is unscaled and measures the scaled globe.
        var planet = new SceneObject(rt, "MenuPlanet");
        planet.Transform.Position = new Vector3(0, -9.5f, 2f);
        var globe = NightBackdrop.World(rt, "Globe", planet.Transform.Position, 11f, new Color4(0.2f, 0.26f, 0.52f), planet.Transform);
        var spin = planet.Attach<RotarManivela>();
        spin.mesh = globe.Find<MeshRenderer>();
        spin.rotationSpeed = 6f;

        NightBackdrop.Haze(rt);
    }

    private static void BuildCanvas(Runtime rt)
    {
        var canvas = UiKit.MenuCanvas(rt, "MenuCanvas");
        var menu = canvas.Attach<NewMenu>();

        var sky = UiKit.Stretched(canvas, "Sky").Attach<UiImage>();
        sky.Texture = UiKit.Gradient("MenuSky", new Color4(0.02f, 0.02f, 0.08f, 0.85f), new Color4(0.05f, 0.05f, 0.16f, 0f));
        sky.CatchesPointer = false;

        var title = UiKit.Image(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(960, 300), Color4.White);
        title.KeepAspect = true;
        title.CatchesPointer = false;
        menu.Title = title.SceneObject;

        var light = UiKit.TextLight;
        var accent = UiKit.Accent;
        // The styles, their replays and Quit hang from the top, under the title, as laid out for
        // the reference height: a tall window leaves no hole between the title and them.
        var middle = UiKit.Element(canvas, "Middle", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(1280, 720));
        var playClassic = Column(middle, "Classic", -300f, "menu.classic.", accent, light, out var classicTop, menu.PlayClassic);
        // The first play button has the keyboard from the start.
        canvas.Attach<StartFocus>().button = playClassic;
        Column(middle, "Worlds", 300f, "menu.worlds.", accent, light, out var worldsTop, menu.PlaySphere);
        WatchButtons(middle, "Classic", -545f, GameRecords.Classic);
        WatchButtons(middle, "Worlds", 545f, GameRecords.Worlds);
        // Left alone long enough, the menu asks for the attract demo.
        canvas.Attach<MenuIdle>();
        menu.HighScoreText = classicTop;
        menu.HighScoreTextAdv = worldsTop;

        // Said on the first menu frame: a game whose scores will not be kept should say so before it is played.
        var notice = UiKit.Text(canvas, "SavingNotice", SavingNotice, 22f,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(1100, 30), new Color4(1f, 0.62f, 0.35f, 0.95f));
        LocalText.Keep(notice, "menu.savingNotice");
        notice.SceneObject.Attach<ClearOfBanner>();
        notice.SceneObject.Switch(rt.Preferences.SavingFails);

        var hint = UiKit.Text(canvas, "Hint", "", 22f,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1100, 30), new Color4(0.7f, 0.72f, 0.85f, 0.9f));
        LocalText.Keep(hint, t => t.WithKeys("menu.hint"));
        hint.SceneObject.Attach<ClearOfBanner>();

        // Which build this is, for a bug report: small, in the corner, out of the way.
        var version = UiKit.Text(canvas, "Version", "v" + ProgramVersion.Text, 16f,
            new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-16, -10), new Vector2(240, 22), new Color4(0.6f, 0.62f, 0.78f, 0.7f), TextPlacement.CentreRight);

        var settings = UiKit.Button(canvas, "SettingsButton", "", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24, -24), new Vector2(220, 60), () => SettingsScreen.Open(rt), 28f);
        LocalText.Keep(settings, "menu.settings");
        OnlineTablesScreen.AddEntry(canvas, besideSettings: true);

        var quit = canvas.Attach<QuitQuestion>();
        LocalText.Keep(UiKit.Button(middle, "QuitButton", "", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(170, 60), quit.ask, 28f), "menu.quit");
        quit.panel = BuildQuestion(rt, quit);
    }

    /// <summary>The "Quit Night Hollow?" overlay: a veil over the menu and a card with Yes and No.</summary>
    private static SceneObject BuildQuestion(Runtime rt, QuitQuestion quit)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var canvas = UiKit.MenuCanvas(rt, "QuitCanvas", 50);
        var veil = UiKit.Stretched(canvas, "QuitQuestion");
        veil.Attach<UiImage>().Color = new Color4(0.01f, 0.01f, 0.05f, 0.72f);
        var card = UiKit.Image(veil, "Card", centre, centre, Vector2.Zero, new Vector2(560, 260), new Color4(0.08f, 0.09f, 0.2f, 0.97f));
        card.CornerRadius = 22f;
        LocalText.Keep(UiKit.Text(card.SceneObject, "Question", "", 40f, centre, centre, new Vector2(0, 58), new Vector2(520, 56), UiKit.Accent), "menu.quitQuestion");
        LocalText.Keep(UiKit.Button(card.SceneObject, "Yes", "", centre, centre, new Vector2(-120, -50), new Vector2(200, 64), quit.yes, 30f), "common.yes");
        var no = LocalText.Keep(UiKit.Button(card.SceneObject, "No", "", centre, centre, new Vector2(120, -50), new Vector2(200, 64), quit.no, 30f), "common.no");
        TextRoom.On(canvas).Zoom(card.SceneObject);
        var modal = veil.Attach<UiModal>();
        // No is the safe choice: it has the focus first, and Esc means it.
        modal.FirstButton = no;
        modal.CancelButton = no;
        veil.Switch(false);
        return veil;
    }

    /// <summary>The last and the best kept game of a style, beside its play button.</summary>
    private static void WatchButtons(SceneObject canvas, string name, float x, string style)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = canvas.Runtime;
        LocalText.Keep(UiKit.Button(canvas, name + "LastGame", "", centre, centre, new Vector2(x, -148), new Vector2(170, 42), () => Watching.Ask(rt, style), 22f), "replay.last");
        LocalText.Keep(UiKit.Button(canvas, name + "BestGame", "", centre, centre, new Vector2(x, -196), new Vector2(170, 42), () => Watching.Ask(rt, style, best: true), 22f), "replay.best");
    }

    /// <summary>A style's column: heading, best score, caption and play button, their texts under <paramref name="keys"/> ("heading", "caption", "play" after it).</summary>
    private static UiButton Column(SceneObject canvas, string name, float x, string keys, Color4 accent, Color4 light, out UiText top, Action play)
    {
        var anchor = new Vector2(0.5f, 0.5f);
        var pivot = new Vector2(0.5f, 0.5f);
        var heading = LocalText.Keep(UiKit.Text(canvas, name + "Heading", "", 30f, anchor, pivot, new Vector2(x, -20), new Vector2(420, 40), accent), keys + "heading");
        top = UiKit.Text(canvas, name + "Top", "TOP 000000", 44f, anchor, pivot, new Vector2(x, -70), new Vector2(420, 54), light);
        var caption = LocalText.Keep(UiKit.Text(canvas, name + "Caption", "", 20f, anchor, pivot, new Vector2(x, -114), new Vector2(420, 28), new Color4(0.72f, 0.74f, 0.88f)), keys + "caption");
        // Larger text: the lines grow and stack up from the play button into the room under the title.
        TextRoom.On(canvas)
            .Keep(heading.SceneObject, new Vector2(0, 16), new Vector2(0, 6))
            .Keep(top.SceneObject, new Vector2(0, 7.5f), new Vector2(0, 13))
            .Keep(caption.SceneObject, Vector2.Zero, new Vector2(0, 3));
        return LocalText.Keep(UiKit.Button(canvas, name + "Button", "", anchor, pivot, new Vector2(x, -170), new Vector2(300, 70), play), keys + "play");
    }
}
