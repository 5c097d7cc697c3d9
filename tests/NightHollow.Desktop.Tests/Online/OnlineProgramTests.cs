using System.Text.Json;
using NightHollow.Game.Online;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>The program as a child process: nothing online while the setting is off, and --submit's verdicts as exit codes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OnlineProgramTests
{
    [Fact]
    public void SettingOff_AServerAddressStored_TheRunOpensNoConnection()
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), $$"""{"onlineScores": 0, "scoresServer": "{{server.Address}}", "onlineTold": 1}""");
        string report = Path.Combine(dir.Path, "report.json");
        var r = ChildProcess.Run(["--headless", "--autoplay", "--scene", "game", "--frames", "3000", "--seed", "4", "--data-dir", dir.Path, "--report", report]);

        Assert.Equal(0, r.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var online = doc.RootElement.GetProperty("online");
        Assert.False(online.GetProperty("on").GetBoolean());
        Assert.Equal(0, online.GetProperty("connections").GetInt64());
        Assert.Equal(0, server.Requests);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, OnlineScores.FolderName)));
    }

    [Theory]
    [InlineData("accepted", 0)]
    [InlineData("rejected", 1)]
    [InlineData("stopped", 2)]
    public void Submit_WaitsForTheVerdict_AndSaysItInItsExitCode(string verdict, int code)
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer { RejectWith = verdict == "rejected" ? "the game was played too well" : null };
        if (verdict == "stopped")
        {
            server.Stop();
        }
        string game = Path.Combine(dir.Path, "game.nhr");
        File.WriteAllBytes(game, OnlineTablesWindowTests.OtherGame(out _));

        var r = ChildProcess.Run(["--submit", game, "--scores", server.Address.ToString(), "--name", "Zed", "--data-dir", dir.Path]);

        Assert.Equal(code, r.ExitCode);
        switch (verdict)
        {
            case "accepted":
                Assert.StartsWith("accepted: classic game of ", r.StdOut, StringComparison.Ordinal);
                Assert.Equal("zed", Assert.Single(server.Games).Name);
                break;
            case "rejected":
                Assert.Equal("night-hollow: rejected: the game was played too well", Assert.Single(r.ErrLines));
                break;
            default:
                Assert.Contains("cannot take the game", Assert.Single(r.ErrLines), StringComparison.Ordinal);
                break;
        }
        // The key stays on this computer, readable by the user alone, and is never printed.
        string key = Path.Combine(dir.Path, OnlineScores.FolderName, PlayerKey.FileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        Assert.DoesNotContain(File.ReadAllText(key).Trim(), r.StdOut + r.StdErr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--submit", "x.nhr", "--name", "zed" }, "--submit needs --scores URL and --name NAME")]
    [InlineData(new[] { "--scores", "ftp://host" }, "--scores needs the http or https address of a scores server, got 'ftp://host'")]
    [InlineData(new[] { "--name", "zed99" }, "--name needs 1 to 10 letters, got 'zed99'")]
    public void OnlineOptions_Wrong_AreRefusedWithOneLine(string[] args, string message)
    {
        var r = ChildProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal("night-hollow: " + message, Assert.Single(r.ErrLines));
    }
}
