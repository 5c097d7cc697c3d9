/*
 * Plays made worlds from start to end: endless runs, the day's world and level files from the
 * player's folder. MadeWorlds.Prepare or a menu button sets up a run, the scene boots from it, and
 * RunOf gives the run back for checking. The recording tests play a game through a headless host,
 * take it through bytes and replay it, and expect a refusal when the level file or generator
 * version no longer agrees. Each test has its own data folder, shared by the runtimes it makes.
 * The last tests cover typed seeds and broken drawn maps.
 */
using NightHollow.Engine.Core;
using NightHollow.Engine.Hosting;
using NightHollow.Engine.Recording;
using NightHollow.Engine.Ui;
using NightHollow.Game.Scenes.Worlds;
using NightHollow.Game.Scenes.WorldsMenus;

namespace NightHollow.Game.Tests.Worlds;

/// <summary>Endless worlds, the world of the day and the player's own levels: their difficulty, their runs, their folder and their recordings.</summary>
public sealed class MadeWorldsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh Guid keeps tests from
    /// seeing each other's levels and preferences. Nothing is created here, which is why Dispose
    /// first asks whether the folder exists.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), $"nh-made-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private Runtime NewRuntime(int seed = 5, DateOnly? today = null) => GameTestRuntime.Create(o =>
    {
        o.Seed = seed;
        o.DataDirectory = _data;
        o.Today = today;
    });

    /// <summary>
    /// Creates the folder before handing it out, so a test can write level files before any runtime
    /// has started. Calling it again does no harm.
    /// </summary>
    private string LevelsFolder()
    {
        string folder = Path.Combine(_data, MadeWorlds.FolderName);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Clicks a button as the player would, so a recording holds the click.</summary>
    private static void ClickOn(Runtime rt, string button) =>
        rt.Input.Feed.Click(rt.Objects.First(o => o.Name == button && o.IsActiveInScene).Find<UiRect>()!.ScreenRect.Center);

    /// <summary>
    /// Runs frames until the condition holds, at most 3,000 by default, or 50 seconds of play. The
    /// condition is asked before each frame and once more at the end, so it must not change
    /// anything.
    /// </summary>
    private static void RunUntil(Runtime rt, Func<bool> done, int most = 3000)
    {
        for (int i = 0; i < most && !done(); i++)
        {
            rt.Frame(1f / 60f);
        }
        Assert.True(done(), $"still in '{rt.Scenes.ActiveName}' after {most} frames");
    }

    /// <summary>
    /// World 40 shows where the steps end: fright time goes 15, 10, 5 over worlds 4 to 6 and is
    /// still 5 there, while the first scatter has gone down from 3 to 1.
    /// </summary>
    public static TheoryData<int, float, float, float, float, float> Rows => new()
    {
        // World, fright, hero, chase, frightened, first scatter: the shipped rows, then on by their steps.
        { 1, 25f, 0.8f, 0.75f, 0.4f, 7f },
        { 2, 20f, 0.9f, 0.85f, 0.45f, 7f },
        { 3, 15f, 1f, 0.95f, 0.5f, 5f },
        { 4, 15f, 1f, 0.95f, 0.5f, 5f },
        { 5, 10f, 1f, 1f, 0.55f, 4f },
        { 6, 5f, 1f, 1f, 0.6f, 3f },
        { 40, 5f, 1f, 1f, 0.6f, 1f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EndlessWorld_PlaysTheDifficultyRowOfItsNumber(int world, float fright, float hero, float chase, float frightened, float scatter)
    {
        using var rt = NewRuntime();
        MadeWorlds.Prepare(rt, 11);
        // Prepare must come first because it makes the run that RunOf returns. Setting the level
        // before Boot opens that world directly, without clearing the ones before it.
        MadeWorlds.RunOf(rt)!.level = world;
        Assert.True(rt.Boot(MadeWorlds.EndlessScene));
        rt.Step(2);
        var gm = GameManager.Instance;
        Assert.Equal(MadeWorlds.EndlessScene, gm.currentScene);
        Assert.Equal(fright, gm.ghostFrightenedTimeForCurrentLevel());
        Assert.Equal(hero, gm.muncherSpeedMultiplier(0f), 4);
        Assert.Equal(chase, gm.ghostSpeedMultiplier(GhostAIState.Chase), 4);
        Assert.Equal(frightened, gm.ghostSpeedMultiplier(GhostAIState.Frightened), 4);
        // The dead ghosts' speed is the same constant in each tested row, so it is not a column of
        // the table.
        Assert.Equal(GameManager.DeadSpeedFactor, gm.ghostSpeedMultiplier(GhostAIState.Dead));
        var schedule = gm.ghostModesForCurrentLevel()!;
        Assert.Equal((GhostAIState.Scatter, scatter), schedule[0]);
        Assert.Equal((GhostAIState.Chase, -1f), schedule[^1]);
    }

    [Fact]
    public void EndlessRun_ClearedWorldLeadsToTheNextKind_AndTheHudNamesWorldAndSeed()
    {
        using var rt = NewRuntime();
        Assert.True(rt.Boot(MadeWorlds.Prepare(rt, 48213)));
        rt.Step(3);
        // The same seed and world number make the same level again, so its node count can be
        // compared with the waypoints built in the scene.
        var made = MadeWorlds.Make(48213, 1);
        Assert.Equal(made.Level.nodes.Count, rt.FindComponents<WaypointNode>().Count);
        Assert.NotNull(rt.FindTagged(Tags.Planet)!.Find<PlaneTopography>());
        Assert.Equal("World 1 · seed 48213", rt.FindTagged(Tags.LevelText)!.Find<UiText>()!.Text);

        var gm = GameManager.Instance;
        gm.muncherData.score = 1234;
        // Counting the pellets as eaten clears the world without playing it; the next frames then
        // carry the run on to world 2.
        gm.levelData.pelletsEaten = gm.levelData.pelletsTotal;
        // Waits for both the new number and the new planet, since the number alone does not show
        // that the scene has been rebuilt. While no planet is tagged, the null check makes the
        // condition false and the wait goes on.
        RunUntil(rt, () => MadeWorlds.RunOf(rt)!.level == 2 && rt.FindTagged(Tags.Planet)?.Find<SphereTopography>() is not null);
        rt.Step(3);
        Assert.Equal("World 2 · seed 48213", rt.FindTagged(Tags.LevelText)!.Find<UiText>()!.Text);
        // The worlds style's own rules carry on: the score stays, the lives are as they were.
        Assert.True(gm.muncherData.score >= 1234UL);
        Assert.Equal(3, gm.muncherData.lives);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    [Fact]
    public void WorldOfTheDay_IsOneSeedPerDate_WithItsOwnBest()
    {
        var day = new DateOnly(2027, 1, 3);
        // Two separate but equal dates must give one seed, so that it depends on the date alone,
        // and the next day must give another.
        Assert.Equal(MadeWorlds.DaySeed(day), MadeWorlds.DaySeed(new DateOnly(2027, 1, 3)));
        Assert.NotEqual(MadeWorlds.DaySeed(day), MadeWorlds.DaySeed(day.AddDays(1)));
        Assert.Equal("day", MadeWorlds.DayTableStyle);

        using var rt = NewRuntime(today: day);
        Assert.True(rt.Boot(Tags.MenuScene));
        rt.Step(2);
        rt.FindByName("DayButton")!.Find<UiButton>()!.Click();
        RunUntil(rt, () => rt.Scenes.ActiveName == MadeWorlds.EndlessScene);
        rt.Step(3);
        var run = MadeWorlds.RunOf(rt)!;
        Assert.Equal((MadeRunKind.Day, MadeWorlds.DaySeed(day), "2027-01-03"), (run.kind, run.seed, run.day));
        GameManager.Instance.muncherData.score = 900;
        // Kept as it rises, at most once a second.
        rt.Step(70);
        // The 70 steps are a little over one second, enough for one save. Play goes on meanwhile
        // and may add points, so the stored best is first compared with at least 900 and then with
        // the score itself.
        Assert.True(rt.Preferences.ReadInt(MadeWorlds.DayBestKey("2027-01-03")) >= 900);
        Assert.Equal(GameManager.Instance.muncherData.score, (ulong)rt.Preferences.ReadInt(MadeWorlds.DayBestKey("2027-01-03")));
        // The best is stored under a key holding the date, so the next day still reads 0.
        Assert.Equal(0, rt.Preferences.ReadInt(MadeWorlds.DayBestKey("2027-01-04")));
    }

    /// <summary>
    /// The two scores take the two ways out of a game: 50 leads to the game over scene and 50,000
    /// to the name entry. The game must be kept as finished with its day on both.
    /// </summary>
    [Theory]
    [InlineData(50ul, Tags.GameOverScene)]
    [InlineData(50_000ul, Tags.HiScoreScene)]
    public void ADayGameOver_IsKeptFinished_AsAGameOfItsDay_ByTheNameEntryToo(ulong score, string after)
    {
        using var rt = NewRuntime(today: new DateOnly(2027, 1, 3));
        var records = GameRecords.Start(rt, Tags.MenuScene, GameRecords.FolderIn(_data));
        KeptGame? kept = null;
        // The handler is attached before the boot, so the game cannot be kept unnoticed. The later
        // wait ends on this event and not on a scene name, and the scene is then checked as it
        // stands at that moment.
        records.GameKept += g => kept = g;
        Assert.True(rt.Boot(Tags.MenuScene));
        rt.Step(2);
        rt.FindByName("DayButton")!.Find<UiButton>()!.Click();
        RunUntil(rt, () => rt.Scenes.ActiveName == MadeWorlds.EndlessScene);
        rt.Step(3);
        GameManager.Instance.muncherData.score = score;
        GameManager.Instance.doGameOver();
        RunUntil(rt, () => kept is not null);

        Assert.Equal(after, rt.Scenes.ActiveName);
        Assert.Equal((GameRecords.Worlds, (long)score, true, "2027-01-03"), (kept!.Style, kept.Score, kept.Finished, kept.Day));
        // The day decides the online table: the kept game has the worlds style, yet it goes to the
        // day style's table for its date.
        Assert.Equal((NightHollow.Game.Online.ScoresProtocol.DayStyle, "2027-01-03"), NightHollow.Game.Online.OnlineScores.TableOf(kept));
    }

    [Fact]
    public void MyLevels_ListsEachFileWithItsVerdict_AndPlaysTheSoundOne()
    {
        // The four files cover a sound level, one the loader refuses, one that loads but fails the
        // check, and one that is no level file. The first three are listed by name and the text
        // file is left out.
        string folder = LevelsFolder();
        File.WriteAllText(Path.Combine(folder, "a-pill.json"), LevelGenerator.Generate(WorldKind.Pill, 3).Json);
        File.WriteAllText(Path.Combine(folder, "b-broken.json"), "{\"world\": \"cube\"}");
        var unfair = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(WorldsLevels.PathOf(Tags.Scene01)))!.AsObject();
        // Starts from a shipped level and changes only the fire zones, to a node one edge from the
        // hero's start, so the verdict can only be about that.
        unfair["fireZones"] = new System.Text.Json.Nodes.JsonArray("r02c05");
        File.WriteAllText(Path.Combine(folder, "c-unfair.json"), unfair.ToJsonString());
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a level");

        using var rt = NewRuntime();
        Assert.True(rt.Boot(MadeWorldsMenus.MyLevelsScene));
        rt.Step(2);
        string text(string name) => rt.FindByName(name)!.Find<UiText>()!.Text;
        Assert.Equal(["a-pill.json", "b-broken.json", "c-unfair.json"], [text("LevelName0"), text("LevelName1"), text("LevelName2")]);
        Assert.Equal("Sound: ready to play", text("LevelVerdict0"));
        Assert.Equal("Level file 'b-broken.json', world: 'cube' is not one of plane, sphere, pill", text("LevelVerdict1"));
        Assert.Contains("a fire zone 1 edges from the hero's start", text("LevelVerdict2"), StringComparison.Ordinal);
        // The button's number is the row's number, so a refused file leaves a gap: row 1 has its
        // name and verdict but nothing to press.
        Assert.Null(rt.FindByName("PlayLevel1"));

        rt.FindByName("PlayLevel0")!.Find<UiButton>()!.Click();
        RunUntil(rt, () => rt.Scenes.ActiveName == MadeWorlds.CustomScene);
        rt.Step(3);
        Assert.NotNull(rt.FindTagged(Tags.Planet)!.Find<PillTopography>());
        Assert.Equal("a-pill.json", rt.FindTagged(Tags.LevelText)!.Find<UiText>()!.Text);
        Assert.Equal(0, rt.Log.ErrorCount);
    }

    /// <summary>A run that opens My levels, plays its file for a while and ends, recorded.</summary>
    private Recording RecordCustomGame()
    {
        using var rt = NewRuntime(seed: 21);
        // With autoplay on, the game plays through the 900 steps without keys from the test.
        SharedState.Of(rt).autoplay = true;
        var records = GameRecords.Start(rt, MadeWorldsMenus.MyLevelsScene, null);
        Assert.True(rt.Boot(MadeWorldsMenus.MyLevelsScene));
        var host = new HeadlessHost(rt);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }
        ClickOn(rt, "PlayLevel0");
        for (int i = 0; i < 900; i++)
        {
            host.Step();
        }
        Assert.Equal(MadeWorlds.CustomScene, rt.Scenes.ActiveName);
        // The snapshot is taken while the game still runs, then the records are finished. Going
        // through bytes and back means the replay works from what a saved recording would hold and
        // not from objects in memory.
        var recording = records.Snapshot();
        records.Finish();
        return Recording.FromBytes(recording.ToBytes(), GameRecords.Version);
    }

    [Fact]
    public void CustomGame_Replays_FromTheFileItHolds_AndIsRefusedOnceTheFileHasChanged()
    {
        string file = Path.Combine(LevelsFolder(), "mine.json");
        string json = LevelGenerator.Generate(WorldKind.Sphere, 9).Json;
        File.WriteAllText(file, json);
        var recording = RecordCustomGame();
        // Two notes work together: the file name leads to a hash, and the hash leads to the whole
        // text. The replay can therefore find the level without the file and notice when a file of
        // that name has other contents.
        Assert.Equal(MadeWorlds.Hash(json), recording.Notes["levelPlayed:mine.json"]);
        Assert.Equal(json, recording.Notes["levelText:" + MadeWorlds.Hash(json)]);

        // Gone from the folder: played from the copy the recording holds.
        File.Delete(file);
        // The replay gets the same data folder, now without the file, and must match up to the
        // last recorded frame. Hook exceptions are thrown on, so an error in a scene fails the
        // test instead of being passed over.
        using (var replay = GameReplay.Start(recording, o => { o.DataDirectory = _data; o.RethrowHookExceptions = true; }))
        {
            replay.RunTo(recording.Frames);
            Assert.True(replay.Matches);
        }

        // A changed file under the same name is refused, even though the recording still holds the
        // text it was played with. The Dispose call in the next line only matters if Start does
        // not throw.
        File.WriteAllText(file, LevelGenerator.Generate(WorldKind.Sphere, 10).Json);
        var ex = Assert.Throws<RecordingException>(() => GameReplay.Start(recording, o => o.DataDirectory = _data).Dispose());
        Assert.Equal(RecordingProblem.OtherVersion, ex.Problem);
        Assert.Equal("the level file 'mine.json' has changed since this game was recorded", ex.Message);
    }

    [Fact]
    public void MadeGame_OfAnotherGenerator_IsRefused_AndADayGameReplaysItsDay()
    {
        using var rt = NewRuntime(seed: 3, today: new DateOnly(2026, 12, 31));
        var records = GameRecords.Start(rt, Tags.MenuScene, null);
        Assert.True(rt.Boot(Tags.MenuScene));
        var host = new HeadlessHost(rt);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }
        // Pressed through the input feed and not by calling the button, so that the click is in
        // the recording and the replay can open the day's world by itself.
        ClickOn(rt, "DayButton");
        for (int i = 0; i < 300; i++)
        {
            host.Step();
        }
        Assert.Equal(MadeWorlds.EndlessScene, rt.Scenes.ActiveName);
        var recording = Recording.FromBytes(records.Snapshot().ToBytes(), GameRecords.Version);
        records.Finish();
        Assert.Equal("2026-12-31", recording.Notes["day"]);
        // The run is noted as text: its kind, its seed written the same in each culture, and the
        // world it began with.
        Assert.Equal(("day", MadeWorlds.DaySeed(new DateOnly(2026, 12, 31)).ToString(System.Globalization.CultureInfo.InvariantCulture), "1"),
            (recording.Notes["madeRun"], recording.Notes["madeSeed"], recording.Notes["madeWorld"]));

        // The replay is not told the date: it plays the recorded one.
        using (var replay = GameReplay.Start(recording, o => o.RethrowHookExceptions = true))
        {
            replay.RunTo(recording.Frames);
            Assert.True(replay.Matches);
            Assert.Equal(MadeWorlds.DaySeed(new DateOnly(2026, 12, 31)), MadeWorlds.RunOf(replay.Runtime)!.seed);
        }

        // The same recording has just replayed well, so the altered generator version is the only
        // reason for the refusal. Another generator could make a different maze from the same
        // seed.
        recording.Notes["generatorVersion"] = "0";
        var ex = Assert.Throws<RecordingException>(() => GameReplay.Start(recording).Dispose());
        Assert.Equal(RecordingProblem.OtherVersion, ex.Problem);
        Assert.Contains("maze generator 0", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Spaces around the number and leading zeros are accepted. Nine digits pass and ten are
    /// refused, although 1234567890 would still fit an int. The last case is a digit outside ASCII,
    /// which must not count as one. Refused text gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("48213", 48213)]
    [InlineData(" 7 ", 7)]
    [InlineData("000000001", 1)]
    [InlineData("", null)]
    [InlineData("12a", null)]
    [InlineData("-5", null)]
    [InlineData("1234567890", null)]
    [InlineData("٣", null)]
    public void TypedSeed_IsDigitsOnly(string typed, int? seed) => Assert.Equal(seed, MadeWorlds.ParseSeed(typed));

    /// <summary>
    /// Each map breaks one rule, in turn: no maze line, no colon, a value without JSON quotes, no
    /// lattice, an unknown node sign, a step of 0, and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("world: \"plane\"\nlattice: {\"uStart\": 0, \"uStep\": 2, \"vStart\": 0, \"vStep\": 2}\n", "no 'maze:' line")]
    [InlineData("world \"plane\"\nmaze:\n.-.\n", "line 1: expected 'key: value'")]
    [InlineData("world: plane\nmaze:\n.-.\n", "line 1: the value of 'world' is not JSON")]
    [InlineData("world: \"plane\"\nmaze:\n.-.\n", "the header has no 'lattice' line")]
    [InlineData("world: \"plane\"\nlattice: {\"uStart\": 0, \"uStep\": 2, \"vStart\": 0, \"vStep\": 2}\nmaze:\n.-x\n", "'x' is not a node")]
    [InlineData("world: \"plane\"\nlattice: {\"uStart\": 0, \"uStep\": 0, \"vStart\": 0, \"vStep\": 2}\nmaze:\n.-.\n", "steps must be above 0")]
    [InlineData("world: \"plane\"\nlattice: {\"uStart\": \"a\"}\nmaze:\n.-.\n", "wrong kind")]
    public void BrokenMap_IsRefusedWithItsLine(string map, string expected)
    {
        // Assert.Throws wants exactly FormatException, so errors from reading the JSON must be
        // turned into it too, and not reach the caller as their own type.
        var ex = Assert.Throws<FormatException>(() => DrawnMap.Make(map));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }
}
