using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Rendering;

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
        var cards = rt.FindComponents<RisingPoints>().OrderBy(p => p.points).ToList();
        Assert.Equal([100ul, 200ul, 400ul, 800ul], cards.Select(p => p.points));
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(at[i], cards[i].Transform.Position) < 1.5f);
            Assert.NotNull(cards[i].GetComponent<MeshRenderer>()!.Material.Texture);
        }
        var start = cards.Select(c => c.Transform.Position).ToList();
        rt.Step(30);
        for (int i = 0; i < 4; i++)
        {
            // Risen along the surface's up where the ghost was.
            float rise = Vector3.Dot(cards[i].Transform.Position - start[i], cards[i].up);
            Assert.InRange(rise, 0.5f, 1f);
        }
        rt.Step(35);
        Assert.Empty(rt.FindComponents<RisingPoints>());
    }
}
