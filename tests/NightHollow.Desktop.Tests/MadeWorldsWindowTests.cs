/*
 * Drives the menu, the seed entry and the level list in a real window by stepping frames by hand,
 * then checks both the scene's objects and the pixels of a screenshot. Each test opens the menu,
 * lets it run 40 frames, clicks a button and waits with StepUntil for the next scene before it
 * asserts. Expected worlds are generated again from the same seed, and their node counts compared
 * with the waypoints in the scene. The class joins the game scene collection because the game
 * keeps singletons.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Input;
using NightHollow.Engine.Ui;
using NightHollow.Game;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Desktop.Tests;

/// <summary>Endless worlds, a typed seed and the player's own levels, reached from the worlds menu in the real window.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class MadeWorldsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder name of its own. Nothing
    /// creates the folder here, hence the existence check in Dispose.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"nh-made-window-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// The order matters: the runtime is made current, the game installed, the caller's hook run
    /// and the window opened before the first scene boots. The fixed date keeps date-dependent
    /// behaviour the same from run to run. The caller owns both returned objects and must dispose
    /// them.
    /// </summary>
    private (Runtime Rt, WindowHost Host) Open(string scene, Action<Runtime>? before = null)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            InMemoryPreferences = true,
            LogToFile = false,
            ErrorsToStderr = false,
            RethrowHookExceptions = true,
            Language = "en",
            DataDirectory = _data,
            Today = new DateOnly(2027, 1, 3),
        });
        rt.MakeCurrent();
        GameSetup.Install(rt);
        before?.Invoke(rt);
        var host = new WindowHost(rt, new WindowHostOptions { Title = "nh-made-worlds", Width = 1280, Height = 720, Audio = false });
        Assert.True(host.Open(), "no window could be opened");
        Assert.True(rt.Boot(scene));
        return (rt, host);
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame, and it
    /// is asked once more for the assertion. It should therefore have no side effects.
    /// </summary>
    private static void StepUntil(WindowHost host, Func<bool> done, int most = 600)
    {
        for (int i = 0; i < most && !done(); i++)
        {
            host.Step();
        }
        Assert.True(done(), $"not there after {most} frames (in '{host.Runtime.Scenes.ActiveName}')");
    }

    private static void Steps(WindowHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step();
        }
    }

    /// <summary>
    /// Calls the button's Click directly, with no pointer position involved, so it says nothing
    /// about where the button is drawn. A missing name fails here with a null reference.
    /// </summary>
    private static void ClickOn(Runtime rt, string button) => rt.FindByName(button)!.Find<UiButton>()!.Click();

    /// <summary>The maze's walls in the palette's colour, lit or in shade, cover a good part of the picture.</summary>
    private static void AssertMazeDrawn(PngPixels px, LevelFile level)
    {
        var wall = level.palette.wall;
        // Brightness factors applied to the wall colour, whose channels are scaled from 0..1 to
        // 0..255. A channel of 0.4 at factor 0.5 is looked for near 51, with a tolerance of 30. A
        // pixel counts once even when several shades match.
        float[] shades = [0.5f, 0.65f, 0.8f, 0.95f, 1.1f];
        int n = 0;
        // In a 720-row picture this leaves the top 70 and the bottom 60 rows out of the count.
        for (int y = 70; y < 660; y++)
        {
            for (int x = 0; x < px.Width; x++)
            {
                var c = px[x, y];
                n += shades.Any(k => PngPixels.Near(c, (int)(wall.R * 255 * k), (int)(wall.G * 255 * k), (int)(wall.B * 255 * k), 30)) ? 1 : 0;
            }
        }
        // At a width of 1280 the scan covers 755,200 pixels, so the threshold is about 0.4 percent
        // of them.
        Assert.True(n > 3000, $"only {n} wall-coloured pixels");
    }

    [WindowFact]
    public void Endless_FromTheMenu_PlaysAMadeWorld_ThenTheNext()
    {
        var (rt, host) = Open(Tags.MenuScene);
        using var ownRuntime = rt;
        // Using declarations dispose in reverse order, so the host goes before the runtime it was
        // built on.
        using var ownHost = host;
        Steps(host, 40);
        ClickOn(rt, "EndlessButton");
        // The scene's name alone is not enough: the wait also needs the muncher's object to exist
        // before the checks look into the world.
        StepUntil(host, () => rt.Scenes.ActiveName == MadeWorlds.EndlessScene && rt.FindTagged(Tags.Muncher) is not null);
        Steps(host, 60);
        // No seed was typed, so it is read back from the run and world 1 is made again from it.
        var run = MadeWorlds.RunOf(rt)!;
        var first = MadeWorlds.Make(run.seed, 1).Level;
        Assert.Equal(first.nodes.Count, rt.FindComponents<WaypointNode>().Count);
        AssertMazeDrawn(GameWindow.Shoot(host, "made-plane"), first);

        var gm = GameManager.Instance;
        // Marks all pellets as eaten, which ends the level without playing it.
        gm.levelData.pelletsEaten = gm.levelData.pelletsTotal;
        // The run object fetched for world 1 is read again here, so it must live on into world 2.
        // Waiting for the sphere's topography as well makes sure the new world is built, not only
        // counted.
        StepUntil(host, () => run.level == 2 && rt.FindTagged(Tags.Planet)?.Find<SphereTopography>() is not null);
        Steps(host, 60);
        var second = MadeWorlds.Make(run.seed, 2).Level;
        Assert.Equal(second.nodes.Count, rt.FindComponents<WaypointNode>().Count);
        Assert.Equal($"World 2 · seed {run.seed}", rt.FindTagged(Tags.LevelText)!.Find<UiText>()!.Text);
        AssertMazeDrawn(GameWindow.Shoot(host, "made-sphere"), second);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [WindowFact]
    public void TypedSeed_PlaysThatSeedsWorld()
    {
        var (rt, host) = Open(Tags.MenuScene);
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 40);
        ClickOn(rt, "SeedButton");
        StepUntil(host, () => rt.Scenes.ActiveName == MadeWorldsMenus.SeedScene);
        Steps(host, 30);
        // The letter in the middle must be dropped by the field: "48a213" becomes "48213".
        rt.Input.Feed.Type("48a213");
        Steps(host, 40);
        var px = GameWindow.Shoot(host, "made-seed-entry");
        Assert.Equal("48213", rt.FindByName("SeedField")!.Find<UiInputField>()!.Text);
        int gold = 0;
        // The box is 420 by 80 pixels, 33,600 in all, so the 600 gold ones asked for are just
        // under 2 percent. This shows that the text is drawn, which the field's Text property
        // cannot.
        for (int y = 310; y < 390; y++)
        {
            for (int x = 430; x < 850; x++)
            {
                gold += PngPixels.Near(px[x, y], 255, 209, 107, 50) ? 1 : 0;
            }
        }
        Assert.True(gold > 600, $"the typed seed is not drawn in its field ({gold} gold pixels)");
        rt.Input.Feed.Tap(Key.Enter);
        StepUntil(host, () => rt.Scenes.ActiveName == MadeWorlds.EndlessScene && rt.FindTagged(Tags.Muncher) is not null);
        Steps(host, 30);
        Assert.Equal(48213, MadeWorlds.RunOf(rt)!.seed);
        // The typed seed must give the same world as a direct call with 48213, as far as the node
        // count tells.
        Assert.Equal(MadeWorlds.Make(48213, 1).Level.nodes.Count, rt.FindComponents<WaypointNode>().Count);
        Assert.Equal("World 1 · seed 48213", rt.FindTagged(Tags.LevelText)!.Find<UiText>()!.Text);
    }

    [WindowFact]
    public void MyLevels_ListsADroppedLevelAndABrokenOne_AndPlaysTheSoundOne()
    {
        // Both files are in place before the game starts, so the list screen finds them whenever
        // it reads the folder.
        string folder = Path.Combine(_data, MadeWorlds.FolderName);
        Directory.CreateDirectory(folder);
        var pill = LevelGenerator.Generate(WorldKind.Pill, 48213);
        File.WriteAllText(Path.Combine(folder, "my-pill.json"), pill.Json);
        // The JSON stops inside the nodes array, so the file fails as JSON before any level rule
        // could apply.
        File.WriteAllText(Path.Combine(folder, "torn.json"), "{\"world\": \"sphere\", \"nodes\": [");
        var (rt, host) = Open(Tags.MenuScene);
        using var ownRuntime = rt;
        using var ownHost = host;
        Steps(host, 40);
        ClickOn(rt, "MyLevelsButton");
        StepUntil(host, () => rt.Scenes.ActiveName == MadeWorldsMenus.MyLevelsScene);
        Steps(host, 60);
        string text(string name) => rt.FindByName(name)!.Find<UiText>()!.Text;
        // Fixes the row order too: the sound level is row 0 and the broken one row 1, and the
        // verdict checks below rely on that.
        Assert.Equal(("my-pill.json", "torn.json"), (text("LevelName0"), text("LevelName1")));
        Assert.StartsWith("Level file 'torn.json', line", text("LevelVerdict1"), StringComparison.Ordinal);
        Assert.Contains("is not valid JSON", text("LevelVerdict1"), StringComparison.Ordinal);
        var px = GameWindow.Shoot(host, "made-my-levels");
        // The refusal is drawn in rose on the card.
        int rose = 0;
        // The box is meant to hold the second row's verdict. Thin text covers little of its 36,000
        // pixels, hence the low threshold of 100.
        for (int y = 250; y < 300; y++)
        {
            for (int x = 380; x < 1100; x++)
            {
                rose += PngPixels.Near(px[x, y], 255, 120, 140, 60) ? 1 : 0;
            }
        }
        Assert.True(rose > 100, $"only {rose} rose pixels where the reason is");

        // The test selects no row, so Enter must start the sound level from the list's initial
        // state.
        rt.Input.Feed.Tap(Key.Enter);
        StepUntil(host, () => rt.Scenes.ActiveName == MadeWorlds.CustomScene && rt.FindTagged(Tags.Muncher) is not null);
        Steps(host, 60);
        Assert.NotNull(rt.FindTagged(Tags.Planet)!.Find<PillTopography>());
        Assert.Equal(pill.Level.nodes.Count, rt.FindComponents<WaypointNode>().Count);
        AssertMazeDrawn(GameWindow.Shoot(host, "made-pill"), pill.Level);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
