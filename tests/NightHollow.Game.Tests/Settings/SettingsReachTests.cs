using NightHollow.Engine.Core;
using NightHollow.Engine.Ui;
using NightHollow.Game.Classic;
using NightHollow.Game.Tests.ClassicStyle;

namespace NightHollow.Game.Tests.Settings;

/// <summary>Settings that reach everything: the classic ghosts' shape marks, the banner's language.</summary>
public sealed class SettingsReachTests
{
    [Fact]
    public void ShapeMarks_MarkTheClassicGhosts_ACrossWhileFrightened_NoneWhenOff()
    {
        using var rt = ClassicFixture.BootGame();
        rt.SkipReady();
        var marks = ClassicNames.Ghosts.Select(n => rt.FindByName(n)!.Find<ClassicShapeMark>()!).ToList();
        rt.Steps(2);
        Assert.All(marks, m => Assert.Equal("", m.showing));

        Game.Settings.PlayerSettings.Of(rt).SetShapeMarks(true);
        rt.Steps(2);
        Assert.Equal(["diamond", "ball", "bar", "ring"], marks.Select(m => m.showing));

        ClassicGameManager.instance!.ScareGhosts();
        rt.Steps(2);
        var running = marks.Where(m => m.Find<EnemyMove>()!.Frightened).ToList();
        Assert.NotEmpty(running);
        Assert.All(running, m => Assert.Equal("cross", m.showing));
    }

    [Fact]
    public void LanguageChange_ReachesTheBannerAtOnce()
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot("menu"));
        rt.Step(60);
        var line = rt.FindByName("Banner Strip")!.FindChild("Text")!.Find<UiText>()!;
        var badge = rt.FindByName("Banner Strip")!.FindChild("Badge")!.Find<UiText>()!;
        Assert.Equal("HOUSE AD", badge.Text);
        string english = line.Text;

        Game.Settings.PlayerSettings.Of(rt).SetLanguage("zh-Hans");
        rt.Step(2);
        Assert.NotEqual(english, line.Text);
        Assert.Equal(Game.Settings.Texts.Table(Game.Settings.TextLanguage.SimplifiedChinese)["ad.badge"], badge.Text);
    }
}
