using System.Numerics;
using NightHollow.Engine.Core;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class LibraryRoomTests
{
    // Part of the room is made through private fields of the library, and the tree's part
    // depends on the order it hands out its nodes: an upgrade that changes either must show here,
    // not as garbage in steady play.
    [Fact]
    public void Room_OnThePinnedLibrary_IsMadeWhole()
    {
        using var rt = TestRuntime.Create();
        var room = PhysicsWorld.Of(rt).Room;
        Assert.True(room.Made, "the library's tree no longer hands its nodes back in a new tree's order: find another way to make room for its free nodes");
        var missing = room.Missing.Concat(LibraryRoom.MissingBodyLists).ToList();
        Assert.True(missing.Count == 0, $"the library has no longer {string.Join(", ", missing)}: find the new names, or say what steady play allocates now");
    }

    // Each scene is played twice, in two worlds: the first fills what the library keeps for the
    // whole process (its search stacks), so the second shows what one world of its own allocates.
    [Fact]
    public void ShapesLeavingTheTree_AndStaticsMoved_AllocateNothing()
    {
        EatAndMove();
        Assert.Equal(0, EatAndMove());
    }

    [Fact]
    public void ManyNewContactsInOneStep_AndAFastFall_AllocateNothing()
    {
        FallIntoRing();
        Assert.Equal(0, FallIntoRing());
    }

    // Pellets eaten one by one (their shapes leave the tree), and in each frame one static pushed
    // a little (it goes out of the tree and back): the tree's list of free nodes grows to hundreds.
    private static long EatAndMove()
    {
        const int n = 400;
        using var s = new PhysicsScene(rt =>
        {
            for (int i = 0; i < n; i++)
            {
                Static(rt, "s" + i, new Vector3((i % 20) * 3f, 0f, (i / 20) * 3f));
            }
            Body(rt, "walker", new Vector3(-5f, 5f, -5f)).Attach<Walk>().Velocity = new Vector3(1f, 0f, 0f);
        });
        var colliders = Enumerable.Range(0, n).Select(i => s.Get<SphereCollider>("s" + i)).ToArray();
        var moved = colliders[n - 1].Transform;
        s.Steps(2);
        return Bytes(() =>
        {
            for (int i = 0; i < n - 50; i++)
            {
                colliders[i].Enabled = false;
                moved.Position += new Vector3(0f, 0f, 0.5f);
                s.Steps();
            }
        });
    }

    // A ball falling fast (swept) into a ring of twelve statics over a floor: a dozen contacts begin in one step.
    private static long FallIntoRing()
    {
        using var s = new PhysicsScene(rt =>
        {
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                Static(rt, "r" + i, new Vector3(MathF.Cos(a) * 0.9f, 0f, MathF.Sin(a) * 0.9f));
            }
            Static(rt, "floor", new Vector3(0f, -1.2f, 0f), radius: 1f);
            Body(rt, "ball", new Vector3(0f, 6f, 0f)).Attach<Pull>().Centre = new Vector3(0f, -1000f, 0f);
        });
        var ball = s.Get<RigidBody>("ball");
        s.Steps();
        ball.Velocity = new Vector3(0f, -40f, 0f);
        long bytes = Bytes(() => s.Steps(30));
        int contacts = s.World.Bodies[0].Body!.Contacts.Count;
        Assert.True(ball.Position.Y < 1f, $"the ball fell among the statics ({ball.Position})");
        Assert.True(contacts >= 10, $"it touches the ring and the floor at once ({contacts} contacts)");
        return bytes;
    }

    private static long Bytes(Action act)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        act();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static SceneObject Static(Runtime rt, string name, Vector3 at, float radius = 0.5f)
    {
        var o = new SceneObject(rt, name);
        o.Transform.Position = at;
        o.Attach<SphereCollider>().Radius = radius;
        return o;
    }

    private static SceneObject Body(Runtime rt, string name, Vector3 at, float radius = 0.5f)
    {
        var o = Static(rt, name, at, radius);
        o.Attach<RigidBody>();
        return o;
    }
}
