/*
 * Plays the game headless against the tests' own scores server and follows a finished game from
 * the queue folder to its verdict. A test makes its temporary folder, then the server, then the
 * rig, so disposal runs backwards and the folder goes last. PlayClassicToGameOver puts one game in
 * the queue; Wait then runs frames in real time so the network can answer, while Play runs frames
 * alone for what depends on game time only. The outcome is read from the queue folder, the rig's
 * Online state and the server's own record of games and requests.
 */
using NightHollow.Game;
using NightHollow.Game.Online;
using NightHollow.Game.Scenes;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>Games that end well are queued in the data folder and sent, whatever the server does meanwhile.</summary>
public sealed class OnlineQueueTests
{
    [Fact]
    public void AGameOver_IsQueuedSentAndAccepted_ThenOnTheTableAsThePlayers()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        using var rig = new OnlineRig(dir.Path, server.Address);
        rig.PlayClassicToGameOver();

        Assert.True(rig.Wait(() => rig.Online.MyGames.Count == 1), "the game was not accepted");
        // Queued counts the *.json files in the folder, so zero shows that the file itself has
        // gone, not only that a verdict came.
        Assert.Equal(0, rig.Queued);
        var game = Assert.Single(server.Games);
        Assert.Equal(("ada", GameRecords.Classic, "accepted"), (game.Name, game.Style, game.Status));
        Assert.True(game.Score > 0);
        var table = rig.Online.Table(GameRecords.Classic, "all", refresh: true);
        Assert.True(rig.Wait(() => table.Rows is { Count: 1 }));
        Assert.Equal(game.Id, table.Rows![0].GameId);
        Assert.Equal(rig.Online.MyGames.Single(), game.Id);
        // The verdict is said once, on the menu's line, when the game is back there.
        Assert.True(rig.Play(() => rig.Runtime.Scenes.ActiveName == "menu"));
        // The condition is never true, so this runs exactly two more frames and gives the menu's
        // line time to show the verdict.
        rig.Play(() => false, 2);
        var line = rig.Runtime.FindByName("OnlineStatus")!.Find<NightHollow.Engine.Ui.UiText>()!;
        Assert.Equal($"Your game of {game.Score} is on the online table.", line.Text);
        // A notice is handed out once. The menu's line has taken this one, so a second reader gets
        // null.
        Assert.Null(rig.Online.TakeNotice());
        // The limit is the notice's time at 60 frames a second, plus 10 frames to spare. The
        // result is not looked at, because the next line checks the text itself.
        rig.Play(() => line.Text.Length == 0, (int)(OnlineStatusLine.NoticeSeconds * 60) + 10);
        Assert.Equal("", line.Text);
    }

    [Fact]
    public void ServerStopped_TheGameWaitsInTheFolder_AndGoesOnceTheServerIsBack_AfterARestartOfTheGame()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        // Stopped before the first run starts, so the address is known but connections to it are
        // refused.
        server.Stop();
        // The inner block ends the first runtime before the second opens the same folder.
        // Preferences are held in memory, so the folder is what carries the game across.
        using (var first = new OnlineRig(dir.Path, server.Address))
        {
            first.PlayClassicToGameOver();
            Assert.True(first.Wait(() => first.Online.Problem == OnlineProblem.Refused), $"the problem was {first.Online.Problem}");
            Assert.Equal(1, first.Queued);
        }
        server.Start();
        // This run starts at the menu and plays nothing, so the one game the server receives must
        // come from the folder.
        using var second = new OnlineRig(dir.Path, server.Address, scene: "menu");
        Assert.True(second.Wait(() => second.Online.MyGames.Count == 1), "the queued game was not sent in the next run");
        Assert.Equal(0, second.Queued);
        Assert.Equal(OnlineProblem.None, second.Online.Problem);
        Assert.Single(server.Games);
    }

    [Theory]
    [InlineData("full", OnlineProblem.QueueFull)]
    [InlineData("slow", OnlineProblem.Slow)]
    [InlineData("other version", OnlineProblem.OtherVersion)]
    public void ABusySlowOrOtherServer_IsSaidOnce_TheGameStaysQueued_AndIsSentWhenItAnswersAgain(string mode, OnlineProblem problem)
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        server.Full = mode == "full";
        server.Delay = mode == "slow" ? 6 : 0;
        server.ProgramVersion = mode == "other version" ? "0.0.0.1" : GameRecords.Version;
        using var rig = new OnlineRig(dir.Path, server.Address);
        rig.PlayClassicToGameOver();
        // Twelve seconds rather than the usual ten, as the slow server holds its answer back for
        // six.
        Assert.True(rig.Wait(() => rig.Online.Problem == problem, 12), $"the problem was {rig.Online.Problem}");
        Assert.Equal(1, rig.Queued);
        Assert.Contains(rig.Runtime.Log.Recent, l => l.Text.StartsWith($"Online scores: {problem}", StringComparison.Ordinal));

        // Undoes the three faults together, whichever one this case set, before a new send is
        // asked for.
        server.Full = false;
        server.Delay = 0;
        server.ProgramVersion = GameRecords.Version;
        rig.Online.SendNow();
        Assert.True(rig.Wait(() => rig.Online.MyGames.Count == 1, 20), "the game was not sent once the server answered");
        Assert.Equal(0, rig.Queued);
    }

    [Fact]
    public void ARejectedGame_IsSaidOnceWithItsReason_AndNotSentAgain()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer { RejectWith = "the replay ended elsewhere" };
        using var rig = new OnlineRig(dir.Path, server.Address);
        rig.PlayClassicToGameOver();
        OnlineNotice? notice = null;
        // Wait calls its condition again after the loop, and a notice can be taken only once. The
        // ??= keeps the first one, so the second call still finds it.
        Assert.True(rig.Wait(() => (notice ??= rig.Online.TakeNotice()) is not null), "no verdict came");
        Assert.False(notice!.Accepted);
        Assert.Equal("the replay ended elsewhere", notice.Reason);
        Assert.Equal(0, rig.Queued);
        int asked = server.Requests;
        rig.Online.SendNow();
        // A full second of frames, in which a second send would show up as a higher request count.
        rig.Wait(() => false, 1);
        Assert.Single(server.Games);
        Assert.Equal(asked, server.Requests);
    }

    [Fact]
    public void SettingOff_WithAnAddressStored_NoRequestReachesTheServer_AndNothingIsQueued()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        // The server's address is stored although the setting is off, so the setting alone has to
        // hold requests back.
        using var rig = new OnlineRig(dir.Path, server.Address, on: false);
        rig.PlayClassicToGameOver();
        rig.Runtime.Scenes.Load("MenuScene");
        rig.Wait(() => false, 1);
        OnlineTablesScreen.Open(rig.Runtime);
        rig.Wait(() => false, 0.5);

        Assert.Equal(0, server.Requests);
        Assert.Equal(0, rig.Queued);
        Assert.False(rig.Online.Active);
        // Stricter than the count above, which is also zero when the folder exists but is empty.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, OnlineScores.FolderName, "queue")));
    }

    [Fact]
    public void TheWorldsMenusList_HoldsTheTablesRows_AndItsBoundsAreTheFirstAndLastRow()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        server.Put("zed", GameRecords.Worlds, 4500, [1]);
        server.Put("amy", GameRecords.Worlds, 780, [2]);
        using var rig = new OnlineRig(dir.Path, server.Address, scene: "MenuScene");
        var manager = rig.Runtime.FindComponent<NightHollow.Game.Classic.ScoreManager>()!;
        Assert.True(rig.Wait(() => manager.scoreList.Count == 2 && manager.LowestHigh() == 780), $"rows: {manager.scoreList.Count}");

        Assert.Equal(["zed", "amy"], manager.scoreList.Select(r => r.name));
        Assert.Equal((4500, 780), (manager.High(), manager.LowestHigh()));
        // Each row is score, tabs, name and a line break. 4500 is followed by two tabs and the
        // shorter 780 by three.
        Assert.Equal("4500\t\tzed\n780\t\t\tamy\n", rig.Runtime.FindByName("OnlineScoreList")!.Find<NightHollow.Engine.Ui.UiText>()!.Text);
    }

    [Fact]
    public void QueuedFilesThatDoNotRead_AreKeptAside_AndTheGamesBesideThemStillGo()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        string queue = Path.Combine(dir.Path, OnlineScores.FolderName, "queue");
        Directory.CreateDirectory(queue);
        // Two ways of not reading: sound JSON whose recording is not base64, and below it JSON
        // that breaks off. Both files lie in the queue before the rig starts.
        File.WriteAllText(Path.Combine(queue, "0000000000001-0001.json"), """{"name": "ada", "recording": "!!! not base64"}""");
        File.WriteAllText(Path.Combine(queue, "0000000000002-0001.json"), "{ half a file");
        using var rig = new OnlineRig(dir.Path, server.Address);
        rig.PlayClassicToGameOver();

        Assert.True(rig.Wait(() => rig.Online.MyGames.Count == 1), "the good game was not sent");
        // The bad files stay in the folder under another ending, so Queued, which looks for
        // *.json, no longer counts them.
        Assert.Equal(2, Directory.GetFiles(queue, "*.corrupt").Length);
        Assert.Equal(0, rig.Queued);
    }
}
