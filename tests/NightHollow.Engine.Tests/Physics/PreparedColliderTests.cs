using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;
using NightHollow.Engine.Rendering;

namespace NightHollow.Engine.Tests.Physics;

/// <summary>
/// Pooled pieces (fireballs, blasts, bombs) made switched off and prepared: their first time in
/// play makes nothing, and play goes as it would have without the preparing.
/// </summary>
public class PreparedColliderTests
{
    private const int Pieces = 8;

    // Twice, in two worlds: the first fills what lives as long as the process.
    [Fact]
    public void PreparedPieces_FirstTimeInPlay_AllocateNothing()
    {
        FirstTimeInPlay();
        Assert.Equal(0, FirstTimeInPlay());
    }

    // The library orders the two shapes of a pair by their numbers, which it hands out as shapes
    // are made: prepared shapes must take theirs when they first join, after the shapes made in
    // play before then, or the pairs (and who is first in each) come out otherwise.
    [Fact]
    public void PreparedPieces_PlayAsPiecesMadeAtTheirFirstUse()
    {
        var made = Play(prepare: false);
        var prepared = Play(prepare: true);
        Assert.Equal(made.ShapeOrder, prepared.ShapeOrder);
        Assert.Equal(made.Entries, prepared.Entries);
        Assert.Equal(made.Path, prepared.Path);
        Assert.NotEmpty(made.Entries);
    }

    [Fact]
    public void PreparedPiece_DestroyedUnused_TakesItsBodyOutOfTheWorld()
    {
        using var s = new PhysicsScene(rt => { });
        int before = s.World.LibraryBodyCount;
        var piece = Piece(s.Runtime, "piece", Vector3.Zero);
        s.World.Prepare(piece);
        Assert.Equal(before + 1, s.World.LibraryBodyCount);
        piece.Destroy();
        s.Steps();
        Assert.Equal(before, s.World.LibraryBodyCount);
    }

    private static long FirstTimeInPlay()
    {
        using var s = new PhysicsScene(rt =>
        {
            var walker = new SceneObject(rt, "walker");
            walker.Attach<RigidBody>().Velocity = new Vector3(2f, 0f, 0f);
            walker.Attach<SphereCollider>();
            // A level's fixed volumes, which the pieces join.
            for (int i = 0; i < Pieces; i++)
            {
                PhysicsScene.Ball(rt, "wall" + i, new Vector3(i, 3f, 0f), body: false);
            }
        });
        var pieces = new SceneObject[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            pieces[i] = Piece(s.Runtime, "piece" + i, new Vector3(i, 0f, 0f));
            s.World.Prepare(pieces[i]);
        }
        s.Steps(2);
        bool inPlay = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var piece in pieces)
        {
            piece.Switch(true);
            s.Steps(3);
            inPlay &= piece.Find<SphereCollider>()!.IsInWorld && piece.Find<ParticleEffect>()!.Count > 0;
            piece.Switch(false);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(inPlay, "every piece came into play, its volume in the world and its flames burning");
        return bytes;
    }

    private static (List<string> ShapeOrder, List<string> Entries, List<Vector3> Path) Play(bool prepare)
    {
        var entries = new List<string>();
        using var s = new PhysicsScene(rt =>
        {
            var walker = PhysicsScene.Ball(rt, "walker", new Vector3(-1f, 0f, 0f));
            walker.Find<RigidBody>()!.Velocity = new Vector3(3f, 0f, 0.2f);
        });
        var pieces = new SceneObject[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            pieces[i] = Piece(s.Runtime, "piece" + i, new Vector3(i * 0.8f, 0f, 0f));
            pieces[i].Attach(new Note(entries));
            if (prepare)
            {
                s.World.Prepare(pieces[i]);
            }
        }
        var walker = s.Get<RigidBody>("walker");
        var path = new List<Vector3>();
        for (int i = 0; i < Pieces; i++)
        {
            // A shape made in play before each piece first joins, as a level makes them.
            PhysicsScene.Ball(s.Runtime, "later" + i, new Vector3(i * 0.8f, 0f, 0.7f), radius: 0.3f, body: false, trigger: true);
            pieces[i].Switch(true);
            for (int k = 0; k < 8; k++)
            {
                s.Steps();
                path.Add(walker.Position);
            }
        }
        var order = s.World.StaticColliders.Concat(s.World.Bodies.SelectMany(b => b.AttachedColliders))
            .OrderBy(c => c.Shape!.ShapeId).Select(c => c.SceneObject.Name).ToList();
        return (order, entries, path);
    }

    // A pooled piece as the pool makes it: switched off before its parts go on (so none of them
    // wakes), a trigger ball and a burst of flames that plays when it comes into play.
    private static SceneObject Piece(Runtime rt, string name, Vector3 at)
    {
        var o = new SceneObject(rt, name);
        o.Switch(false);
        o.Transform.Position = at;
        var c = o.Attach<SphereCollider>();
        c.Radius = 0.6f;
        c.IsTrigger = true;
        o.Attach(new ParticleEffect { Burst = 90, RatePerSecond = 120f, Lifetime = 0.55f, MaxParticles = 140, PlaysWhenEnabled = true });
        return o;
    }

    private sealed class Note(List<string> into) : Component
    {
        protected internal override void OnTriggerEntered(Collider other) => into.Add(SceneObject.Name + ">" + other.SceneObject.Name);
    }
}
