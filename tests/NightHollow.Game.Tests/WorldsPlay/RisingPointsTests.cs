/*
 * Kills four ghosts during one power pellet, in each of two scenes, and follows the points card of
 * each kill. The test steps the runtime by hand: the cards are compared first with the ghosts'
 * saved positions, after 30 steps with the camera's projection of those positions, and after 35
 * more none may be left.
 */
using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;
using NightHollow.Engine.Ui;

namespace NightHollow.Game.Tests.WorldsPlay;

public sealed class RisingPointsTests
{
    [Theory]
    [InlineData("Scene01")]
    [InlineData("Scene02")]
    public void EatenGhosts_ShowTheirPoints_RisingFromWhereTheyWere_ForAboutASecond(string scene)
    {
        using var rt = GameTestRuntime.Create();
        Assert.True(rt.Boot(scene));
        rt.Step(2);
        var gm = GameManager.Instance;
        gm.inGame = true;
        gm.powerPelletEaten();
        var ghosts = new[] { Tags.Hunter, Tags.Ambusher, Tags.Flanker, Tags.Drifter }.Select(n => rt.FindByName(n)!).ToList();
        var at = ghosts.Select(g => g.Transform.Position).ToList();
        foreach (var g in ghosts)
        {
            gm.killGhost(g.Name);
        }
        // Each kill doubles the points, so sorting by them restores the kill order, and card i
        // belongs to the ghost at at[i].
        var cards = rt.FindComponents<RisingPoints>().OrderBy(p => p.points).ToList();
        Assert.Equal([100ul, 200ul, 400ul, 800ul], cards.Select(p => p.points));
        var camera = Camera.MainView(rt)!;
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(at[i], cards[i].at) < 1f);
            Assert.Equal("100 200 400 800".Split(' ')[i], cards[i].Find<UiText>()!.Text);
        }
        rt.Step(30);
        for (int i = 0; i < 4; i++)
        {
            // Beside the spot the camera sees (clear of the hero eating there), risen up the screen.
            Assert.True(RisingPoints.toScreen(camera, cards[i].at, out var px));
            float scale = cards[i].Find<UiRect>()!.Canvas!.ScaleFactor;
            // Without the fixed Beside offset, and scaled to pixels, only the rise is left.
            var shown = (cards[i].Find<UiRect>()!.OffsetFromAnchor - RisingPoints.Beside) * scale;
            Assert.InRange(shown.X - px.X, -1f, 1f);
            Assert.InRange(shown.Y - px.Y, 20f, 50f);
        }
        rt.Step(35);
        Assert.Empty(rt.FindComponents<RisingPoints>());
    }
}
