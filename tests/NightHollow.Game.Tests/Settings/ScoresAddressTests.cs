using NightHollow.Game.Online;

namespace NightHollow.Game.Tests.Settings;

/// <summary>What the address field of the settings takes as a scores server.</summary>
public sealed class ScoresAddressTests
{
    [Theory]
    [InlineData("localhost:5080", "http://localhost:5080/")]
    [InlineData("  https://scores.example/some/path?x=1 ", "https://scores.example/")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/")]
    [InlineData("", null)]
    [InlineData("ftp://scores.example", null)]
    [InlineData("http://user:secret@scores.example", null)]
    [InlineData("http://", null)]
    [InlineData("file:///etc/passwd", null)]
    public void ParseAddress_TakesHttpAndHttpsServersOnly_AtTheirRoot(string typed, string? server) =>
        Assert.Equal(server, ScoresCalls.ParseAddress(typed)?.ToString());

    [Fact]
    public void Tidy_MakesAServersTextOneShortLine()
    {
        Assert.Equal("a b  c", ScoresCalls.Tidy("a\nb\u001b\u2028c", 20));
        Assert.Equal("abc…", ScoresCalls.Tidy("abcdef", 3));
        Assert.Equal("", ScoresCalls.Tidy(null, 3));
    }
}
