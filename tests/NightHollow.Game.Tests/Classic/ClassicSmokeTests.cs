/*
 * Lets the autopilot play 6000 steps of 0.02 s, expecting over 50 dots eaten and no logged error.
 */
using NightHollow.Game.Classic;

namespace NightHollow.Game.Tests.ClassicStyle;

public sealed class ClassicSmokeTests
{
    [Fact]
    public void Autopilot_TwoMinutes_PlaysWithoutFailing()
    {
        using var rt = ClassicFixture.BootGame(autoplay: true);
        rt.Steps(6000);
        Assert.True(ClassicGameManager.dotsEaten > 50, $"dots eaten {ClassicGameManager.dotsEaten}");
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
