/*
 * Checks the object pool that BombRig fills with numEntries switched-off instances of each entry.
 * An instance is in use while it is switched on, and switching it off is all it takes to give it
 * back. Each test picks the pool size it needs, such as 10 to make the eleventh request grow it.
 */
using NightHollow.Engine.Core;

namespace NightHollow.Game.Tests.Bombs;

public sealed class ObjectPoolTests
{
    [Fact]
    public void StartUp_MakesNumEntriesOfEveryEntry_AllSwitchedOff()
    {
        using var rig = new BombRig(numEntries: 4);
        foreach (var entry in new[] { Tags.BobOmb, Tags.BombBoom, Tags.ExplosionWalker, Tags.BombFireball })
        {
            var list = rig.Pool!.instancesOf(entry);
            Assert.Equal(4, list.Count);
            Assert.All(list, o => Assert.False(o.IsSwitchedOn));
        }
    }

    [Fact]
    public void Instantiate_PastNumEntries_GrowsByOne_AndReusesWhatCameBack()
    {
        using var rig = new BombRig(numEntries: 10);
        var pool = rig.Pool!;
        var taken = Enumerable.Range(0, 11).Select(_ => pool.instantiate(Tags.BombBoom)!).ToList();
        Assert.Equal(11, pool.instancesOf(Tags.BombBoom).Count);
        // No instance may be handed out twice while it is in use.
        Assert.Equal(11, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.IsSwitchedOn));
        // The first ten in their list order, then the new one.
        Assert.Equal(pool.instancesOf(Tags.BombBoom), taken);

        // Number 3 is now the only free one, so the next request must find it instead of adding a
        // twelfth.
        taken[3].Switch(false);
        Assert.Same(taken[3], pool.instantiate(Tags.BombBoom));
        Assert.Equal(11, pool.instancesOf(Tags.BombBoom).Count);
    }

    [Fact]
    public void Instantiate_WithPlace_IsThereBeforeItWakes()
    {
        using var rig = new BombRig(numEntries: 1);
        var at = new System.Numerics.Vector3(3f, 1f, -2f);
        var blast = rig.Pool!.instantiate(Tags.BombBoom, at, System.Numerics.Quaternion.Identity)!;
        var flash = blast.Find<NightHollow.Engine.Rendering.ParticleEffect>()!;
        Assert.True(flash.Count > 0);
        // The particles are born as the blast wakes, so placing it any later would leave them at
        // another position.
        Assert.All(flash.Particles.ToArray(), p => Assert.Equal(at, p.Position));
    }

    [Fact]
    public void Instantiate_UnknownEntry_IsNoneAndSaysSo()
    {
        var lines = new List<string>();
        using var rig = new BombRig(numEntries: 1);
        // Attached before the calls below, so that their log line is caught.
        rig.Rt.Log.LineWritten += l => lines.Add(l.Text);
        Assert.Null(rig.Pool!.instantiate("Nope"));
        Assert.Null(rig.Pool.nextInactive("Nope"));
        Assert.Contains(lines, l => l.Contains("'Nope'", StringComparison.Ordinal));
    }
}
