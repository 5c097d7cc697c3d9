/*
 * Checks the drawn pose, which blends the last two fixed steps, against the real pose from the
 * simulation. A `Walker` advances in fixed steps of 0.02 s while frames last 1/60 s, so a frame
 * usually falls between two steps. The tests step a runtime frame by frame and compare
 * `DrawnPosition` and `DrawnLocalToWorld` with `Position` and `LocalToWorld`. Jumps are injected
 * through the walker's one-off actions, which run inside a step or a frame, because the moment of
 * a move decides whether it is blended.
 */
using System.Numerics;
using NightHollow.Engine.Core;

namespace NightHollow.Engine.Tests.Core;

/// <summary>Bodies moved in fixed steps are drawn between the last two steps; jumps are drawn where they land.</summary>
public class DrawnPoseTests
{
    /// <summary>
    /// Also the bound for the jump test: a blend between two ordinary steps trails the real pose by
    /// at most this distance.
    /// </summary>
    private const float Stride = 0.1f;
    private const float Frame = 1f / 60f;

    /// <summary>Walks +x by <see cref="Stride"/> each fixed step; runs a one-off action at a chosen step or frame.</summary>
    private sealed class Walker : Component
    {
        public bool Walking { get; set; } = true;

        public long AtStep { get; set; } = -1;

        public Action<Walker>? InStep { get; set; }

        public long AtFrame { get; set; } = -1;

        public Action<Walker>? InFrame { get; set; }

        protected internal override void OnFixedStep()
        {
            if (Walking)
            {
                Transform.Position += new Vector3(Stride, 0f, 0f);
            }
            // Checked after the walk, so the action sees this step's move already made and can
            // override it. The default of -1 matches no step count.
            if (Time.FixedStepCount == AtStep)
            {
                InStep?.Invoke(this);
            }
        }

        protected internal override void OnFrame()
        {
            if (Time.FramesStepped == AtFrame)
            {
                InFrame?.Invoke(this);
            }
        }
    }

    [Fact]
    public void Walker_At60HzFrames_IsDrawnBetweenItsLastTwoSteps_MovingEveryFrame()
    {
        using var rt = TestRuntime.Create();
        var go = new SceneObject(rt, "walker");
        go.Attach<Walker>();
        // One frame first, so the comparisons in the loop start from a pose that has been through
        // a step of the runtime.
        rt.Step(1);
        int realStill = 0;
        var lastReal = go.Transform.Position;
        var lastDrawn = go.Transform.DrawnPosition;
        for (int i = 0; i < 120; i++)
        {
            // A frame adds 1/60 s to the accumulator and a step takes 0.02 s. After 5 steps with
            // half a step left over, the drawn x is 0.1 * (5 - 1 + 0.5) = 0.45, while the real x
            // is 0.5.
            rt.Step(1);
            var real = go.Transform.Position;
            var drawn = go.Transform.DrawnPosition;
            // 120 frames are 2 s, or 100 steps, so about 20 frames get no step and leave the real
            // pose unchanged. The range below leaves room for float rounding.
            realStill += real == lastReal ? 1 : 0;
            Assert.True(drawn.X > lastDrawn.X, $"frame {i}: drawn {drawn.X} after {lastDrawn.X}");
            // A step behind the simulation, by the time left over in the accumulator.
            Assert.Equal(Stride * (rt.Time.FixedStepCount - 1 + rt.Time.DrawFraction), drawn.X, 3);
            Assert.Equal(drawn, go.Transform.DrawnLocalToWorld.Translation);
            (lastReal, lastDrawn) = (real, drawn);
        }
        // 50 steps a second under 60 frames: the real pose stands still in one frame of six.
        Assert.InRange(realStill, 18, 22);
    }

    public static TheoryData<string> Jumps => ["snapped in a step", "far in a step", "in a frame step", "switched back on", "made in a step"];

    [Theory]
    [MemberData(nameof(Jumps))]
    public void Jump_IsDrawnWhereItLands_NeverInBetween(string how)
    {
        using var rt = TestRuntime.Create();
        var go = new SceneObject(rt, "walker");
        var w = go.Attach<Walker>();
        // Jumps shorter than the jump distance, but for the far one: each way of jumping is seen alone.
        static void Back(Walker x) => x.Transform.Position -= new Vector3(0.8f, 0f, 0f);
        bool jumped = false;
        SceneObject? made = null;
        switch (how)
        {
            case "snapped in a step":
                // At 50 steps a second, step 20 comes at about 0.4 s, near frame 24, well inside
                // the 40 frames run below.
                w.AtStep = 20;
                w.InStep = x =>
                {
                    Back(x);
                    x.Transform.Snap();
                    jumped = true;
                };
                break;
            case "far in a step":
                w.AtStep = 20;
                w.InStep = x =>
                {
                    // No `Snap` here: the distance alone, over 20 units against a stride of 0.1,
                    // has to mark this as a jump.
                    x.Transform.Position = new Vector3(-20f, 0f, 5f);
                    jumped = true;
                };
                break;
            case "in a frame step":
                // The move is made in `OnFrame`, outside the fixed steps, so it must show at once
                // rather than be blended in by the next step.
                w.AtFrame = 24;
                w.InFrame = x =>
                {
                    Back(x);
                    jumped = true;
                };
                break;
            case "switched back on":
                w.AtStep = 20;
                w.InStep = x =>
                {
                    // Off, moved and on again within one step: switching on must drop the pose
                    // remembered from before, or the 0.8 move back would be blended.
                    x.SceneObject.Switch(false);
                    Back(x);
                    x.SceneObject.Switch(true);
                    jumped = true;
                };
                break;
            default:
                // The walker stands still so that the new object is the only thing that moves. It
                // is placed 0.7 from where it was made, and a blend from the origin would draw it
                // on the way there.
                w.Walking = false;
                w.AtStep = 20;
                w.InStep = x =>
                {
                    made = new SceneObject(x.Runtime, "made");
                    made.Transform.Position = new Vector3(0.7f, 0f, 0f);
                    jumped = true;
                };
                break;
        }
        for (int i = 0; i < 40; i++)
        {
            rt.Step(1);
            foreach (var t in new[] { go.Transform, made?.Transform })
            {
                if (t is not null)
                {
                    // Blending a jump would leave the drawn pose up to about 0.7 from the real
                    // one, far over the limit of one stride. The small extra allows for float
                    // error.
                    Assert.True(Vector3.Distance(t.DrawnPosition, t.Position) <= Stride + 1e-4f, $"{how}, frame {i}: drawn {t.DrawnPosition}, really at {t.Position}");
                }
            }
        }
        Assert.True(jumped, how);
    }

    [Fact]
    public void DrawnPose_CarriesChildren_ShowsAFrameTurnAtOnce_AndRestsWhenTheWalkStops()
    {
        using var rt = TestRuntime.Create();
        var go = new SceneObject(rt, "walker");
        var w = go.Attach<Walker>();
        var child = new SceneObject(rt, "hat");
        child.Transform.MoveUnder(go.Transform, keepWorld: false);
        child.Transform.RelativePosition = new Vector3(0f, 1f, 0f);
        var turn = Quaternion.CreateFromAxisAngle(Axes.Up, MathF.PI / 2f);
        w.AtFrame = 10;
        w.InFrame = x => x.Transform.Rotation = turn;
        rt.Step(10);

        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, go.Transform.DrawnRotation)) > 0.99999f, $"{go.Transform.DrawnRotation}");
        // Ten frames make 8 steps with a third of a step left over: drawn at about 0.73, really at
        // 0.8. The turn above shows in full while the walk is still blended.
        Assert.NotEqual(go.Transform.Position, go.Transform.DrawnPosition);
        var expected = go.Transform.DrawnPosition + Vector3.Transform(new Vector3(0f, 1f, 0f), turn);
        Assert.True(Vector3.Distance(expected, child.Transform.DrawnPosition) < 1e-4f, $"{child.Transform.DrawnPosition}");
        Assert.True(Vector3.Distance(child.Transform.DrawnLocalToWorld.Translation, child.Transform.DrawnPosition) < 1e-4f);

        w.Walking = false;
        // Three frames are 0.05 s, enough for two fixed steps without walking. Both poses in the
        // blend are then equal, so the drawn pose meets the real one exactly.
        rt.Step(3);
        Assert.Equal(go.Transform.Position, go.Transform.DrawnPosition);
        Assert.Equal(go.Transform.LocalToWorld, go.Transform.DrawnLocalToWorld);
    }
}
