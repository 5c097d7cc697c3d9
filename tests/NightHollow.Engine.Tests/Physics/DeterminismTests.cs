/*
 * Plays one crowded physics scene twice from the start and demands the same result to the last
 * bit. Run builds the scene, steps it and records the bodies' positions and the pellet's entry
 * count after each step; the test then compares the two traces. Both runs share a process, so
 * anything the first leaves behind that alters the second shows as a difference.
 */
using System.Numerics;
using NightHollow.Engine.Physics;

namespace NightHollow.Engine.Tests.Physics;

public class DeterminismTests
{
    private static List<int> Run(int frames)
    {
        using var s = new PhysicsScene(rt =>
        {
            PhysicsScene.Ball(rt, "planet", Vector3.Zero, radius: 10f, body: false);
            PhysicsScene.Box(rt, "wall", new Vector3(0, 10.5f, 3), new Vector3(6, 2, 0.3f));
            for (int i = 0; i < 6; i++)
            {
                float a = i * 1.1f;
                // A distance of 11 is half a unit above the resting height of 10.5, so the balls
                // fall first and then walk.
                var start = Vector3.Normalize(new Vector3(MathF.Cos(a), 1.5f, MathF.Sin(a))) * 11f;
                var o = PhysicsScene.Ball(rt, "b" + i, start);
                o.Attach<Pull>();
                var walk = o.Attach<Walk>();
                walk.Velocity = new Vector3(MathF.Sin(a) * 4f, 0, MathF.Cos(a) * 4f);
                walk.Up = Vector3.Normalize(start);
            }
            PhysicsScene.Ball(rt, "pellet", new Vector3(0, 10.5f, 0), radius: 0.3f, body: false, trigger: true);
        });
        var trace = new List<int>();
        for (int f = 0; f < frames; f++)
        {
            s.Steps(1);
            foreach (var b in s.World.Bodies)
            {
                var p = b.Position;
                // Bits are stricter than float equality, which takes 0 and -0 for the same.
                trace.Add(BitConverter.SingleToInt32Bits(p.X));
                trace.Add(BitConverter.SingleToInt32Bits(p.Y));
                trace.Add(BitConverter.SingleToInt32Bits(p.Z));
            }
            trace.Add(s.Get<Recorder>("pellet").Entered.Count);
        }
        return trace;
    }

    [Fact]
    public void TwoRuns_SameScene_GiveIdenticalPositionsBitForBit()
    {
        var first = Run(300);
        var second = Run(300);
        Assert.Equal(first.Count, second.Count);
        Assert.True(first.SequenceEqual(second), "the runs parted");
    }
}
