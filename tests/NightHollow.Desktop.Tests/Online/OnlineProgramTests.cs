/*
 * Starts the program as a child process against a FakeScoresServer and checks what it does online
 * from several sides: its report, its exit code, its output, the server's request count and its
 * sockets under /proc. The tests rely on Linux's /proc and on Unix file modes. Settings reach the
 * child through a prefs.json written beforehand or through arguments, and each run that stores
 * data has its own temporary data directory.
 */
using System.Text.Json;
using NightHollow.Game.Online;

namespace NightHollow.Desktop.Tests.Online;

/// <summary>The program as a child process: nothing online while the setting is off, and --submit's verdicts as exit codes.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OnlineProgramTests
{
    /// <summary>
    /// The third case is the control: with the setting on, the same observation must find sockets,
    /// which shows that the empty result of the other two means something.
    /// </summary>
    [Theory]
    [InlineData("game", false)]
    [InlineData("MenuScene", false)]
    [InlineData("MenuScene", true)]
    public void SettingOff_AServerAddressStored_TheRunOpensNoConnection(string scene, bool on)
    {
        using var dir = new TempDir();
        using var server = new FakeScoresServer();
        // Written before the child starts. With the doubled dollar sign only double braces
        // interpolate, so the single ones stay as JSON.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), $$"""{"onlineScores": {{(on ? 1 : 0)}}, "scoresServer": "{{server.Address}}", "onlineTold": 1}""");
        string report = Path.Combine(dir.Path, "report.json");
        var seen = new HashSet<string>();
        Task? watch = null;
        var r = ChildProcess.Run(["--headless", "--autoplay", "--scene", scene, "--frames", "3000", "--seed", "4", "--data-dir", dir.Path, "--report", report],
            whenStarted: p =>
            {
                int pid = p.Id;
                // Watches from a separate task while Run waits for the child. The loop ends by
                // itself when the process's directory disappears.
                watch = Task.Run(() =>
                {
                    // The run's own sockets, looked at while it runs: none may be an internet one.
                    while (Directory.Exists($"/proc/{pid}"))
                    {
                        // Samples every 20 ms and gathers what it sees. A shorter-lived socket
                        // could slip between two looks, so the report's connection count and the
                        // server's request count are checked as well.
                        seen.UnionWith(InternetSockets(pid));
                        Thread.Sleep(20);
                    }
                });
            });
        // The set is not thread-safe, so the watcher must have finished before it is read.
        watch?.Wait();

        Assert.Equal(0, r.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var online = doc.RootElement.GetProperty("online");
        if (on)
        {
            // The same watch sees the sockets of a run that reads the table: it would see others.
            Assert.NotEmpty(seen);
            Assert.True(online.GetProperty("connections").GetInt64() > 0);
            Assert.True(server.Requests > 0);
            return;
        }
        Assert.Empty(seen);
        Assert.False(online.GetProperty("on").GetBoolean());
        Assert.Equal(0, online.GetProperty("connections").GetInt64());
        Assert.Equal(0, server.Requests);
        // With the setting off, not even the online folder may be created.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, OnlineScores.FolderName)));
    }

    /// <summary>
    /// Three outcomes, three exit codes: 0 accepted, 1 rejected, 2 when the server could not be
    /// asked. The rejected case uses the same recording as the accepted one; only the server's
    /// RejectWith differs.
    /// </summary>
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
            // The address stays valid but nothing listens there any more, so the child cannot
            // connect.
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
                var sent = Assert.Single(server.Games);
                // Sent as "Zed" and received as "zed": the program normalises the name before
                // signing, since the server refuses one that is not normalised.
                Assert.Equal("zed", sent.Name);
                // Marked as this computer's on the tables.
                Assert.Contains(sent.Id, File.ReadAllText(Path.Combine(dir.Path, OnlineScores.FolderName, "state.json")), StringComparison.Ordinal);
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
        // Exactly mode 600: an extra permission bit fails the test as much as a missing one. The
        // key must exist in all three cases, even when no server answered.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // Trimmed because a line break at the end of the file could keep a printed key from
        // matching.
        Assert.DoesNotContain(File.ReadAllText(key).Trim(), r.StdOut + r.StdErr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Wrong usage exits 2 with a single line. The cases are a missing partner option, an address
    /// with the wrong scheme, and a name of fitting length that contains digits.
    /// </summary>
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

    /// <summary>The TCP and UDP sockets (v4 and v6) that process <paramref name="pid"/> holds now, by inode.</summary>
    private static List<string> InternetSockets(int pid)
    {
        var inodes = new HashSet<string>();
        try
        {
            foreach (var fd in Directory.GetFiles($"/proc/{pid}/fd"))
            {
                if (new FileInfo(fd).LinkTarget is { } t && t.StartsWith("socket:[", StringComparison.Ordinal))
                {
                    // A descriptor's link reads like "socket:[12345]"; dropping the first 8
                    // characters and the last leaves the inode, 12345.
                    inodes.Add(t[8..^1]);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The process may end between the caller's check and this listing, which then counts
            // as holding no sockets.
            return [];
        }
        var found = new List<string>();
        // These tables list internet sockets only, so Unix domain sockets among the inodes find no
        // match and are left out.
        foreach (var table in (string[])["tcp", "tcp6", "udp", "udp6"])
        {
            string path = $"/proc/{pid}/net/{table}";
            if (!File.Exists(path))
            {
                // A table can be absent, for example when the process has just ended.
                continue;
            }
            // The first line holds the column headings.
            foreach (var line in File.ReadLines(path).Skip(1))
            {
                var cols = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The tenth column is the inode. The tables cover the whole network namespace, so
                // without this match other processes' sockets would be reported too.
                if (cols.Length > 9 && inodes.Contains(cols[9]))
                {
                    found.Add($"{table} {cols[1]} -> {cols[2]}");
                }
            }
        }
        return found;
    }
}
